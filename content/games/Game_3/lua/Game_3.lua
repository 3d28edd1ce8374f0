-- 斗地主: the player against two computer players on the game server (main command 30). The server holds the
-- rules and answers each move with the events up to the player's next turn; this table shows them one by one.
-- When the link drops mid-game the table signs in again and the server sends the game as it kept it.
Game_3 = {}

local GameId = 3
local PanelName = 'LandlordTable'
local Layout = { l = 1, data = { { name = PanelName, depend = '' } } }
local Main = 30
local Sub = {
    Start = 1, Bid = 2, Play = 3, Pass = 4, Hint = 5,
    Dealt = 10, BidMade = 11, Landlord = 12, Played = 13, Passed = 14, Refused = 15, Result = 16, Hinted = 17, Table = 18,
}
local Nobody = 255
local LetServerRead = 255
-- Seconds between the events shown: a computer player's move, the player's own, the result.
local Pause = { Computer = 0.8, Own = 0.15, Result = 1.2 }
local BidWords = { [0] = '不叫', [1] = '叫地主', [2] = '不抢', [3] = '抢地主' }
-- What a seat's place shows in the table sent after a reconnect, beside the bid words.
local ShownPass, ShownPlay = 4, 5
local ReconnectAttempts = 5
local ReconnectPause = 2

LuaHelper.GetLuaManager():DoFile('Game_3/lua/LandlordHand')
LuaHelper.GetLuaManager():DoFile('Game_3/lua/LandlordView')

-- The table hangs under the hall's UI root, above the hall; onClosed runs when it is gone.
function Game_3.Open(onClosed)
    Game_3.onClosed = onClosed
    LuaHelper.GetPanelManager():CreateGamePanel(GameId, true, function(go)
        go.Transform:SetParent(SceneObject.FindWithTag('GuiOne').Transform, false)
    end, nil, Layout)
end

function Game_3.IsOpen()
    return LuaHelper.GetPanelManager():GetPanel(PanelName) ~= nil
end

function Game_3.Close()
    LuaHelper.GetPanelManager():ClosePanel(PanelName)
end

LandlordTablePanel = {}
local T = LandlordTablePanel

local function send(sub, fill)
    local buffer = ByteBuffer.New()
    if fill ~= nil then fill(buffer) end
    NetGServer.Instance:SendCMD(Main, sub, buffer)
end

local function readCards(buffer)
    local cards = {}
    for i = 1, buffer:ReadByte() do cards[i] = buffer:ReadByte() end
    return cards
end

local function readThree(buffer)
    return { [0] = buffer:ReadInt32(), [1] = buffer:ReadInt32(), [2] = buffer:ReadInt32() }
end

-- Events wait in order and are shown one at a time, each after the pause of the one before.
local function queue(pause, show)
    T.events[#T.events + 1] = { pause = pause, show = show }
end

local function pauseFor(seat) return seat == 0 and Pause.Own or Pause.Computer end

local function showButtons(which)
    FindChild(T.panel, 'Actions/Bid'):SetActive(which == 'bid')
    FindChild(T.panel, 'Actions/Play'):SetActive(which == 'play')
end

-- Whose turn it is now; on the player's the buttons for the phase show.
local function turnTo(seat)
    T.view:SetTurn(seat)
    T.turn = seat
    if seat ~= 0 then
        showButtons(nil)
        return
    end
    if T.bidding then
        SetText(T.panel, 'Actions/Bid/Button_Take/Text', T.called and '抢地主' or '叫地主')
        SetText(T.panel, 'Actions/Bid/Button_Decline/Text', T.called and '不抢' or '不叫')
        T.view:SetStatus(T.called and '要抢地主吗？' or '要叫地主吗？')
        showButtons('bid')
    else
        T.hintIndex = 0
        T.view:ClearPlayed(0)
        local leading = T.lastSeat == nil or T.lastSeat == 0
        Util.SetButtonState(FindChild(T.panel, 'Actions/Play/Button_Pass'), not leading)
        T.view:SetStatus(leading and '请出牌' or '要得起吗？')
        showButtons('play')
    end
end

local Handlers = {}

Handlers[Sub.Dealt] = function(buffer)
    buffer:ReadByte()
    local deal = buffer:ReadByte()
    local first = buffer:ReadByte()
    local cards = readCards(buffer)
    local coins = readThree(buffer)
    queue(deal > 1 and Pause.Result or 0, function()
        T.bidding, T.called, T.lastSeat, T.landlord = true, false, nil, nil
        T.view:Deal(coins)
        T.hand:Show(cards)
        if deal > 1 then T.view:Tip('都不叫，重新发牌') end
        turnTo(first)
    end)
end

Handlers[Sub.BidMade] = function(buffer)
    local seat, bid, nextSeat, multiplier = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadByte(), buffer:ReadUInt16()
    queue(pauseFor(seat), function()
        if bid == 1 then T.called = true end
        T.view:Say(seat, BidWords[bid])
        T.view:SetMultiplier(multiplier)
        if nextSeat ~= Nobody then turnTo(nextSeat) else turnTo(-1) end
    end)
end

Handlers[Sub.Landlord] = function(buffer)
    local landlord = buffer:ReadByte()
    local bottom = readCards(buffer)
    local multiplier = buffer:ReadUInt16()
    queue(Pause.Computer, function()
        T.bidding, T.landlord = false, landlord
        T.view:Landlord(landlord, bottom)
        T.view:SetMultiplier(multiplier)
        if landlord == 0 then
            local cards = {}
            for _, card in ipairs(T.hand.cards) do cards[#cards + 1] = card end
            for _, card in ipairs(bottom) do cards[#cards + 1] = card end
            T.hand:Show(cards)
        end
        turnTo(landlord)
    end)
end

Handlers[Sub.Played] = function(buffer)
    local seat, kind = buffer:ReadByte(), buffer:ReadByte()
    local cards = readCards(buffer)
    local left, nextSeat, multiplier = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadUInt16()
    queue(pauseFor(seat), function()
        T.lastSeat = seat
        T.view:ShowPlayed(seat, cards)
        T.view:SetCardsLeft(seat, left)
        T.view:SetMultiplier(multiplier)
        if kind == 12 then T.view:Tip('炸弹！倍数翻倍') elseif kind == 13 then T.view:Tip('王炸！倍数翻倍') end
        if seat == 0 then T.hand:Remove(cards) end
        if nextSeat ~= Nobody then
            if nextSeat ~= 0 then T.view:ClearPlayed(nextSeat) end
            turnTo(nextSeat)
        else
            turnTo(-1)
        end
    end)
end

Handlers[Sub.Passed] = function(buffer)
    local seat, nextSeat, freely = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadBool()
    queue(pauseFor(seat), function()
        T.view:Say(seat, '不出')
        if freely then T.lastSeat = nil end
        if nextSeat ~= 0 then T.view:ClearPlayed(nextSeat) end
        turnTo(nextSeat)
    end)
end

-- A refused move changes nothing: the reason shows and the player tries again.
Handlers[Sub.Refused] = function(buffer)
    buffer:ReadByte()
    buffer:ReadByte()
    local reason = buffer:ReadString()
    Util.Log('Game_3 refused: ' .. reason)
    T.waiting = false
    T.view:Tip(reason)
end

-- The game as the server kept it, after the link came back: shown at once, without pacing, in place of anything
-- still waiting to be shown.
Handlers[Sub.Table] = function(buffer)
    buffer:ReadByte()
    buffer:ReadByte()
    local phase, turn, called, landlord, multiplier = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadBool(), buffer:ReadByte(), buffer:ReadUInt16()
    local cards = readCards(buffer)
    local bottom = readCards(buffer)
    local coins = readThree(buffer)
    local left = { [0] = buffer:ReadByte(), [1] = buffer:ReadByte(), [2] = buffer:ReadByte() }
    local shown = {}
    for seat = 0, 2 do shown[seat] = { what = buffer:ReadByte(), cards = readCards(buffer) } end
    local lastSeat = buffer:ReadByte()
    T.events = {}
    T.waiting = false
    T.bidding, T.called = phase == 0, called
    T.landlord = landlord ~= Nobody and landlord or nil
    T.lastSeat = lastSeat ~= Nobody and lastSeat or nil
    T.view:Deal(coins)
    if T.landlord ~= nil then T.view:Landlord(T.landlord, bottom) end
    for seat = 0, 2 do
        T.view:SetCardsLeft(seat, left[seat])
        local s = shown[seat]
        if s.what == ShownPlay then
            T.view:ShowPlayed(seat, s.cards)
        elseif s.what == ShownPass then
            T.view:Say(seat, '不出')
        elseif BidWords[s.what] ~= nil then
            T.view:Say(seat, BidWords[s.what])
        end
    end
    T.view:SetMultiplier(multiplier)
    T.hand:Show(cards)
    turnTo(turn ~= Nobody and turn or -1)
    Util.Log('Game_3 table rebuilt')
end

Handlers[Sub.Hinted] = function(buffer)
    buffer:ReadByte()
    local cards = readCards(buffer)
    Util.Log('Game_3 hint: ' .. #cards .. ' cards')
    if #cards == 0 then
        T.view:Tip('没有牌大过上家')
        T.hand:Raise({})
    else
        T.hand:Raise(cards)
        T.hintIndex = T.hintIndex + 1
    end
end

Handlers[Sub.Result] = function(buffer)
    local result = { winner = buffer:ReadByte(), landlord = buffer:ReadByte(), spring = buffer:ReadByte() }
    result.robs, result.bombs, result.multiplier = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadUInt16()
    result.scores = readThree(buffer)
    result.left = { [0] = readCards(buffer), [1] = readCards(buffer), [2] = readCards(buffer) }
    result.changes = readThree(buffer)
    result.coins = readThree(buffer)
    queue(Pause.Result, function()
        for seat = 1, 2 do
            if #result.left[seat] > 0 then T.view:ShowPlayed(seat, result.left[seat]) end
        end
        GlobalUserItem.coins = result.coins[0]
        T.view:Result(result)
        T.view:SetStatus('')
        Util.Log('Game_3 result: winner ' .. result.winner .. ', coins ' .. result.changes[0])
    end)
end

-- Packets of main command 30 from the game link.
function LandlordTablePanel.Receive(sub, buffer)
    local handler = Handlers[sub]
    if handler == nil then
        Util.LogWarning('Game_3: unknown command ' .. sub)
        return
    end
    handler(buffer)
end

local function start()
    T.events = {}
    T.shownAt = 0
    T.waiting = false
    showButtons(nil)
    T.view:SetStatus('正在发牌…')
    send(Sub.Start)
end

-- The link dropped: sign in again and start; the server sends the game in play as it stands (or deals, when it
-- ended). True: handled here.
function LandlordTablePanel.OnLost()
    if T.panel == nil or T.reconnecting then return T.panel ~= nil end
    T.reconnecting = true
    showButtons(nil)
    T.view:SetStatus('网络中断，正在重新连接…')
    NetGServer.SignInAgain('Game_3', ReconnectAttempts, ReconnectPause, function() return T.panel ~= nil end, function()
        T.reconnecting = false
        if FindChild(T.panel, 'Result').ActiveSelf then
            -- The result stays on the table; the next game starts with "再来一局".
            T.view:SetStatus('')
        else
            T.view:SetStatus('已重新连接，正在恢复牌局…')
            T.events = {}
            T.waiting = false
            send(Sub.Start)
        end
    end, function()
        T.reconnecting = false
        Game_3.Close()
        SystemBox.Show('与游戏服务器的连接已断开，请重新登录', HallManager.SignOut, HallManager.SignOut)
    end)
    return true
end

-- The player's moves: one at a time, until the server has answered.
local function act(sub, fill)
    if T.turn ~= 0 or T.waiting or T.reconnecting or #T.events > 0 then return end
    T.waiting = true
    send(sub, fill)
end

local function bid(take)
    act(Sub.Bid, function(b) b:WriteByte(take and 1 or 0) end)
end

local function play()
    local cards = T.hand:Selected()
    if #cards == 0 then
        T.view:Tip('请先选牌')
        return
    end
    act(Sub.Play, function(b)
        b:WriteByte(#cards)
        for _, card in ipairs(cards) do b:WriteByte(card) end
        b:WriteByte(LetServerRead)
    end)
end

local function hint()
    if T.turn ~= 0 or T.bidding then return end
    send(Sub.Hint, function(b) b:WriteByte(T.hintIndex % 256) end)
end

function LandlordTablePanel.Awake(go)
    T.panel = go
    T.hand = LandlordHand.New(go)
    T.view = LandlordView.New(go)
    T.turn = -1
    T.reconnecting = false
    NetGServer.Handlers[Main] = LandlordTablePanel.Receive
    NetGServer.LossHandlers[Main] = LandlordTablePanel.OnLost
    NetGServer.Instance.IsInGameScene = true
    TouchListener.OnChildClick(go, 'Button_Back', Game_3.Close)
    TouchListener.OnChildClick(go, 'Actions/Bid/Button_Take', function() bid(true) end)
    TouchListener.OnChildClick(go, 'Actions/Bid/Button_Decline', function() bid(false) end)
    TouchListener.OnChildClick(go, 'Actions/Play/Button_Play', play)
    TouchListener.OnChildClick(go, 'Actions/Play/Button_Pass', function() act(Sub.Pass) end)
    TouchListener.OnChildClick(go, 'Actions/Play/Button_Hint', hint)
    TouchListener.OnChildClick(go, 'Result/Button_Again', start)
    TouchListener.OnChildClick(go, 'Result/Button_Leave', Game_3.Close)
    UpdateBeat:Add(LandlordTablePanel.Update, LandlordTablePanel)
    start()
end

function LandlordTablePanel:Update()
    self.view:Update()
    local now = Time.TimeSinceStart
    while #self.events > 0 and now >= self.shownAt + self.events[1].pause do
        local event = table.remove(self.events, 1)
        self.waiting = false
        self.shownAt = now
        event.show()
    end
end

function LandlordTablePanel.OnDestroy(go)
    UpdateBeat:Remove(LandlordTablePanel.Update, LandlordTablePanel)
    if NetGServer.Handlers[Main] == LandlordTablePanel.Receive then NetGServer.Handlers[Main] = nil end
    if NetGServer.LossHandlers[Main] == LandlordTablePanel.OnLost then NetGServer.LossHandlers[Main] = nil end
    if NetGServer.Instance ~= nil then NetGServer.Instance.IsInGameScene = false end
    T.panel = nil
    local onClosed = Game_3.onClosed
    Game_3.onClosed = nil
    if onClosed ~= nil then onClosed() end
end
