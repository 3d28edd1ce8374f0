-- The hall's announcement banner over the TrumpetManager: the chat server's announcements take turns on it for ever,
-- chat messages (the player's own included) show once. "喇叭" sends a message to every player's banner.
HallTrumpet = {}

local RotationMode = 1
-- The announcements received so far, in order, each once.
local announcements = {}
local known = {}
local attached = false

local function trumpet() return TrumpetManager.Instance end

function HallTrumpet.Attach(panel)
    local t = trumpet()
    t.HallTrumpetObject = FindChild(panel, 'Notice')
    t.TrumpetLabel = GetWidget(panel, 'Notice/Clip/Label_Notice', 'Label')
    t._tPos = GetWidget(panel, 'Notice/Clip/Label_Notice', 'TweenPosition')
    t:SetMode(RotationMode)
    t:ResetTrumpet()
    attached = true
    for _, a in ipairs(announcements) do t:AddTrumpetMsg(false, false, a.sender, a.text) end
    TouchListener.OnChildClick(panel, 'Notice/Button_Speak', HallTrumpet.Speak)
end

function HallTrumpet.Detach()
    attached = false
    local t = trumpet()
    t:ResetTrumpet()
    t.HallTrumpetObject, t.TrumpetLabel, t._tPos = nil, nil, nil
end

function HallTrumpet.OnAnnouncement(sender, text)
    if known[text] then return end
    known[text] = true
    announcements[#announcements + 1] = { sender = sender, text = text }
    if attached then trumpet():AddTrumpetMsg(false, false, sender, text) end
end

function HallTrumpet.OnChat(nickname, text)
    if attached then trumpet():AddTrumpetMsg(false, true, nickname, text) end
end

function HallTrumpet.Speak()
    SystemBoxUIInput.Show('喇叭：说点什么吧，所有玩家的公告栏都会看到', function(text)
        if text == nil or text == '' then return end
        NetFServer.Send(text)
        HallTrumpet.OnChat(GlobalUserItem.nickname, text)
    end, nil)
end
