-- Frame events: UpdateBeat, LateUpdateBeat, FixedUpdateBeat. beat:Add(f, obj) subscribes f (called as f(obj, ...)
-- when obj is given), beat:Remove(f, obj) drops the first matching subscription. The per-frame driver calls
-- beat.Fire(...). A listener added during a dispatch is called from the next one; a removed one is not called again.
-- A failing listener does not stop the others; the first failure is raised once all have run.
local xpcall, traceback, error = xpcall, debug.traceback, error

local function newBeat(name)
    local listeners = {}
    local beat = {}

    function beat:Add(f, obj)
        if type(f) ~= "function" then error(name .. ":Add expects a function", 2) end
        local copy = table.move(listeners, 1, #listeners, 1, {})
        copy[#copy + 1] = { f = f, obj = obj }
        listeners = copy
    end

    function beat:Remove(f, obj)
        for i, entry in ipairs(listeners) do
            if entry.f == f and entry.obj == obj then
                entry.removed = true
                local copy = table.move(listeners, 1, #listeners, 1, {})
                table.remove(copy, i)
                listeners = copy
                return
            end
        end
    end

    function beat.Fire(...)
        local list, failure = listeners, nil
        for i = 1, #list do
            local entry = list[i]
            if not entry.removed then
                local ok, err
                if entry.obj ~= nil then ok, err = xpcall(entry.f, traceback, entry.obj, ...)
                else ok, err = xpcall(entry.f, traceback, ...) end
                if not ok and failure == nil then failure = err end
            end
        end
        if failure ~= nil then error(name .. " listener failed: " .. tostring(failure), 0) end
    end

    return beat
end

UpdateBeat = newBeat("UpdateBeat")
LateUpdateBeat = newBeat("LateUpdateBeat")
FixedUpdateBeat = newBeat("FixedUpdateBeat")
