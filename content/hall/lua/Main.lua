-- Entry module of the hall: names and small helpers shared by every hall module.
Util = Zendrel.Util
ByteBuffer = Zendrel.ByteBuffer
AppConst = Zendrel.AppConst
LuaHelper = Zendrel.LuaHelper

-- Commands of the platform servers: { main, sub }.
Cmd = {
    Login = { 1, 1 },
    LoginResult = { 1, 2 },
    Echo = { 1, 3 },
    SendChat = { 3, 1 },
    ChatMessage = { 3, 2 },
    Voice = { 100, 12 },
    Announcement = { 3, 3 },
}

-- Result codes of a login answer: the ticket refusals are 3 none, 4 not the platform's, 5 expired, 6 another user's.
LoginCode = { Ok = 0, Refused = 1, AlreadyIn = 2, NoTicket = 3, BadTicket = 4, TicketExpired = 5, OtherUsersTicket = 6 }

-- The scene object at path below go; go itself for an empty path.
function FindChild(go, path)
    if path == nil or path == '' then return go end
    return Util.Child(go, path)
end

-- The component of class kind ("Label", "UIInput", ...) on the object at path below go, or nil (logged).
function GetWidget(go, path, kind)
    local child = FindChild(go, path)
    local widget = child and Util.GetComponent(child, kind)
    if widget == nil then
        Util.LogError('missing ' .. kind .. ' ' .. go.Name .. '/' .. (path or ''))
    end
    return widget
end

function SetText(go, path, text)
    local label = GetWidget(go, path, 'Label')
    if label ~= nil then label.Text = text end
end

-- 1234567 -> "1,234,567"
function FormatCoins(n)
    local text = tostring(math.floor(n))
    local grouped = text:reverse():gsub('(%d%d%d)', '%1,'):reverse()
    return (grouped:gsub('^,', ''))
end

-- Facade socket events ("Network"."OnSocket"): logged; the links deliver their packets themselves.
Network = {}

function Network.OnSocket(key, buffer)
    Util.Log('Network.OnSocket ' .. tostring(key))
end

function Main()
    Util.Log('hall scripts ' .. AppConst.AppName)
end
