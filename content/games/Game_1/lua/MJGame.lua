-- One sitting at the 血战到底 table: the server's events queued and shown one after another at the pace of their
-- animations, the player's choices sent back, and the way back after the link drops (the table rebuilt as the
-- server keeps it).
MJGame = {}

local P = MJProtocol
local S = P.Sub

-- Seconds each kind of event holds the table before the next one shows.
local Pace = {
    [S.Table] = 0.6, [S.LackingChosen] = 0.6, [S.Drawn] = 0.25, [S.Discarded] = 0.9, [S.Meld] = 1.3, [S.Won] = 2.0,
}
local ReconnectAttempts = 5
local ReconnectPause = 2

local state = nil
local queue = {}
local busyUntil = 0
local prompt = nil
-- The last "your turn" or claim offer, asked again when the table refuses the answer.
local asked = nil
local reconnecting = false
local open = false

-- Server seat to view seat: the player sits at Self, the next in turn to the right, then opposite, then left.
local ViewOfOffset = { [0] = 1, [1] = 2, [2] = 4, [3] = 3 }

local function viewOf(seat) return ViewOfOffset[(seat - state.mySeat) % 4] end

local function lackingOf(seat)
    local suit = state.seats[seat].lacking
    if suit == P.Hidden then return nil end
    return suit
end

local function showSeat(seat)
    local s = state.seats[seat]
    MJPanel.ShowSeat(viewOf(seat), { name = s.name, coins = s.coins, lacking = lackingOf(seat), won = s.won })
end

local function clearPrompt()
    prompt = nil
    MJPanel.ShowActions(nil)
    MJPanel.ShowTurnHint(nil)
end

function MJGame.Start()
    open = true
    state, queue, busyUntil, reconnecting = nil, {}, 0, false
    clearPrompt()
    NetGServer.Instance.IsInGameScene = true
    P.Sit()
end

function MJGame.Stop()
    open = false
    state, queue, prompt = nil, {}, nil
    if NetGServer.Instance ~= nil then NetGServer.Instance.IsInGameScene = false end
end

function MJGame.IsPlaying() return state ~= nil and state.phase ~= P.Phase.Ended end

-- Packets of main command 20 from the game link.
function MJGame.HandleData(sub, buffer)
    local event = P.Read(sub, buffer)
    if event == nil then
        Util.LogWarning('MJGame unknown event ' .. sub)
        return
    end
    if sub == S.Table then
        -- The table as it stands replaces whatever was queued.
        queue = {}
        busyUntil = 0
    end
    queue[#queue + 1] = event
end

local Apply = {}

Apply[S.Table] = function(e)
    state = e
    GlobalUserItem.coins = e.seats[e.mySeat].coins
    MJPanel.HideResult()
    MJPanel.ShowReconnect(false)
    MJTable3D.Rebuild(e, viewOf)
    for seat = 0, 3 do showSeat(seat) end
    MJPanel.ShowWall(e.wall)
    MJPanel.SetAuto(e.auto)
    MJPanel.SetTurn(e.phase == P.Phase.Turn and viewOf(e.current) or 0)
    MJPanel.ShowLackingChoice(e.phase == P.Phase.Lacking and lackingOf(e.mySeat) == nil)
    if e.phase == P.Phase.Lacking and not e.resumed then MJTable3D.DiceThrow(viewOf(e.dealer)) end
    Util.Log('MJGame table ' .. (e.resumed and 'rebuilt' or 'dealt'))
end

Apply[S.LackingChosen] = function(e)
    for seat = 0, 3 do
        state.seats[seat].lacking = e.suits[seat]
        showSeat(seat)
    end
    MJPanel.ShowLackingChoice(false)
    MJTable3D.LayHand(1, lackingOf(state.mySeat))
end

Apply[S.Drawn] = function(e)
    local s = state.seats[e.seat]
    s.handCount = s.handCount + 1
    state.wall = e.wall
    MJPanel.ShowWall(e.wall)
    MJPanel.SetTurn(viewOf(e.seat))
    MJTable3D.Draw(viewOf(e.seat), e.tile, lackingOf(e.seat))
end

Apply[S.Discarded] = function(e)
    local s = state.seats[e.seat]
    s.handCount = s.handCount - 1
    clearPrompt()
    MJPanel.SetTurn(viewOf(e.seat))
    MJTable3D.Discard(viewOf(e.seat), e.tile, lackingOf(e.seat))
end

Apply[S.Meld] = function(e)
    clearPrompt()
    MJPanel.SetTurn(viewOf(e.seat))
    MJTable3D.Meld(viewOf(e.seat), e.kind, e.tile, viewOf(e.from), lackingOf(e.seat), true)
    local names = { [0] = '碰', [1] = '杠', [2] = '暗杠', [3] = '补杠' }
    MJPanel.ShowTip(state.seats[e.seat].name .. ' ' .. names[e.kind])
end

Apply[S.Won] = function(e)
    clearPrompt()
    local s = state.seats[e.seat]
    s.won = true
    showSeat(e.seat)
    MJTable3D.Win(viewOf(e.seat), e, viewOf(e.from))
    local fans = {}
    for i, fan in ipairs(e.fans) do fans[i] = P.FanNames[fan] end
    local how = e.selfDrawn and '自摸' or ('胡 ' .. state.seats[e.from].name .. ' 的牌')
    s.winText = (e.selfDrawn and '自摸 ' or '胡 ') .. table.concat(fans, ' ') .. ' ' .. e.fan .. ' 番'
    MJPanel.ShowTip(s.name .. ' ' .. how .. '：' .. table.concat(fans, ' ') .. ' ' .. e.fan .. ' 番')
end

Apply[S.YourTurn] = function(e)
    asked = e
    prompt = { turn = true, canWin = e.canWin, kongs = e.kongs }
    MJPanel.ShowActions({ hu = e.canWin, gang = #e.kongs > 0, guo = e.canWin or #e.kongs > 0 })
    local lacking = lackingOf(state.mySeat)
    local holdsLacking = false
    for _, tile in ipairs(MJTable3D.HandOf(1)) do
        if lacking ~= nil and MJTable3D.IdOf(tile) // 9 == lacking then holdsLacking = true end
    end
    MJPanel.ShowTurnHint(holdsLacking and ('轮到你出牌：请先打出缺门的' .. P.SuitNames[lacking]) or '轮到你出牌：点击一张手牌打出')
end

Apply[S.ClaimOffer] = function(e)
    asked = e
    prompt = { claim = true, options = e.options, tile = e.tile }
    MJPanel.ShowActions({
        peng = P.Has(e.options, P.Option.Pung), gang = P.Has(e.options, P.Option.Kong), hu = P.Has(e.options, P.Option.Win), guo = true,
    })
end

Apply[S.Refused] = function(e)
    MJPanel.ShowTip(P.RefusalTexts[e.refusal] or e.reason)
    if asked ~= nil and state ~= nil then
        MJTable3D.LayHand(1, lackingOf(state.mySeat))
        Apply[asked.sub](asked)
    end
end

Apply[S.AutoPlay] = function(e)
    state.auto = e.on
    MJPanel.SetAuto(e.on)
    if e.on then clearPrompt() end
end

Apply[S.Result] = function(e)
    clearPrompt()
    state.phase = P.Phase.Ended
    MJPanel.SetTurn(0)
    local rows = {}
    for seat = 0, 3 do
        local s = state.seats[seat]
        s.coins = e.coins[seat]
        showSeat(seat)
        -- A winner's hand, else what the seat paid for (点炮, 查花猪, 查大叫), each once.
        local paid, seen = {}, {}
        for _, payment in ipairs(e.payments) do
            local name = P.PaymentNames[payment.reason]
            if payment.from == seat and payment.reason ~= 1 and not seen[name] then
                seen[name] = true
                paid[#paid + 1] = name
            end
        end
        local total = e.totals[seat]
        rows[viewOf(seat)] = {
            name = s.name, fans = s.winText or (s.won and '胡牌') or (#paid > 0 and table.concat(paid, ' ') or '—'),
            points = (total > 0 and '+' or '') .. total .. ' 分', change = e.changes[seat],
        }
    end
    GlobalUserItem.coins = e.coins[state.mySeat]
    local detail = e.wallEmptied and '牌墙已摸完，查花猪、查大叫' or '三家胡牌，本局结束'
    MJPanel.ShowResult('本局结算', detail .. ' · 底分 ' .. state.coinsPerPoint, rows)
    Util.Log('MJGame result ' .. table.concat({ e.totals[0], e.totals[1], e.totals[2], e.totals[3] }, ','))
end

local Asks = { [S.YourTurn] = true, [S.ClaimOffer] = true, [S.Refused] = true, [S.AutoPlay] = true }

-- Shows the next queued event once the one before has had its time.
function MJGame.Update()
    MJPanel.Update()
    if not open then return end
    while #queue > 0 and Time.TimeSinceStart >= busyUntil do
        local event = table.remove(queue, 1)
        if state ~= nil or event.sub == S.Table then
            if not Asks[event.sub] then asked = nil end
            Apply[event.sub](event)
            busyUntil = Time.TimeSinceStart + (Pace[event.sub] or 0)
        end
    end
end

-- The player's choices --------------------------------------------------------------------------------------

function MJGame.ChooseLacking(suit)
    if state == nil or state.phase ~= P.Phase.Lacking then return end
    MJPanel.ShowLackingChoice(false)
    state.seats[state.mySeat].lacking = suit
    showSeat(state.mySeat)
    state.phase = P.Phase.Turn
    P.ChooseLacking(suit)
end

-- A click on the table: the player's hand tile under the pointer is discarded on the player's turn.
function MJGame.Touch()
    if prompt == nil or not prompt.turn or #queue > 0 then return end
    local tile, id = MJTable3D.TouchedHandTile()
    if tile == nil then return end
    clearPrompt()
    MJTable3D.Lift(tile, true)
    P.Discard(id)
end

function MJGame.Peng()
    if prompt ~= nil and prompt.claim then
        clearPrompt()
        P.Answer(P.Claim.Pung)
    end
end

function MJGame.Gang()
    if prompt == nil then return end
    if prompt.claim then
        clearPrompt()
        P.Answer(P.Claim.Kong)
    elseif prompt.turn and #prompt.kongs > 0 then
        local tile = prompt.kongs[1]
        clearPrompt()
        P.Kong(tile)
    end
end

function MJGame.Hu()
    if prompt == nil then return end
    if prompt.claim then
        clearPrompt()
        P.Answer(P.Claim.Win)
    elseif prompt.turn and prompt.canWin then
        clearPrompt()
        P.WinSelfDrawn()
    end
end

-- 过: on a claim, pass; on the player's own turn, let a possible win or kong go and discard instead.
function MJGame.Guo()
    if prompt == nil then return end
    if prompt.claim then
        clearPrompt()
        P.Answer(P.Claim.Pass)
    else
        MJPanel.ShowActions(nil)
    end
end

function MJGame.ToggleAuto()
    if MJGame.IsPlaying() then P.Auto(not state.auto) end
end

function MJGame.Again()
    MJPanel.HideResult()
    state, queue, busyUntil = nil, {}, 0
    clearPrompt()
    P.Sit()
end

-- The link dropped: sign in again and sit down; the server sends the table as it stands. True: handled here.
function MJGame.OnLost()
    if not open or reconnecting then return open end
    reconnecting = true
    clearPrompt()
    MJPanel.ShowReconnect(true, '网络中断，正在重新连接…')
    NetGServer.SignInAgain('MJGame', ReconnectAttempts, ReconnectPause, function() return open end, function()
        reconnecting = false
        MJVoice.Join()
        if state ~= nil and state.phase == P.Phase.Ended then
            -- The settlement stays on the table; the next hand starts with "再来一局".
            MJPanel.ShowReconnect(false)
        else
            MJPanel.ShowReconnect(true, '已重新连接，正在恢复牌局…')
            P.Sit()
        end
    end, function()
        reconnecting = false
        MJPanel.ShowReconnect(false)
        Game_1.Close()
        SystemBox.Show('与游戏服务器的连接已断开，请重新登录', HallManager.SignOut, HallManager.SignOut)
    end)
    return true
end
