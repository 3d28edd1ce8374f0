-- Click handlers that ignore a second click on the same object within a short time (a double tap).
TouchListener = {}

local Guard = 0.4
local lastClick = {}

function TouchListener.OnClick(go, handler)
    if go == nil then return end
    local id = go.InstanceId
    Util.AddClick(go, function()
        local now = Time.UnscaledTime
        if lastClick[id] ~= nil and now - lastClick[id] < Guard then return end
        lastClick[id] = now
        handler(go)
    end)
end

-- The same for the object at path below go.
function TouchListener.OnChildClick(go, path, handler)
    TouchListener.OnClick(FindChild(go, path), handler)
end
