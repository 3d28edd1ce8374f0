-- 翻牌比大小: a bet in chips against the dealer, one face-down card each, the higher card wins. The player turns
-- their card by rubbing it (RubCard), by peeling it like a page (Book) or lets it turn by itself (AutoFlip). The
-- game server deals and settles the coins (docs/protocol.md, main command 40); this script only shows it.
Game_2 = {}

local GameId = 2
local PanelName = 'HighCardTable'
local Layout = { l = 1, data = { { name = PanelName, depend = '' } } }

local Main = 40
local Sub = { Balance = 1, Bet = 2, Reveal = 3, Coins = 10, Dealt = 11, Result = 12, Refused = 15 }
local Outcome = { Lose = 0, Win = 1, Tie = 2 }
local Chips = { 100, 500, 1000, 5000 }
local Ranks = { '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K', 'A', '2' }
local Suits = { '♠', '♥', '♣', '♦' }
local Modes = { rub = 'Mode_Rub', page = 'Mode_Page', auto = 'Mode_Auto' }
local Hints = {
    rub = '按住牌面，向上或向两侧搓开',
    page = '拖动牌的右下角或右上角，把牌翻开',
    auto = '牌正在自动翻开…',
}
-- Seconds between the dealer's card turning and the result panel.
local ResultDelay = 1.0

-- One round: 'bet' (choosing), 'dealing' (bet sent), 'reveal' (the player's card is being turned), 'settling'
-- (reveal sent), 'result'.
local view = { panel = nil, phase = 'bet', mode = 'rub', card = nil, book = nil, back = nil }

local function send(sub, buffer)
    NetGServer.Instance:SendCMD(Main, sub, buffer or ByteBuffer.New())
end

local function cardName(card)
    return Suits[card % 4 + 1] .. Ranks[card // 4 + 1]
end

local function face(card)
    return GetWidget(view.panel, 'Deck/card_' .. card, 'UITexture').MainTexture
end

local function child(path) return FindChild(view.panel, path) end

local function showCoins(coins)
    GlobalUserItem.coins = coins
    SetText(view.panel, 'Player/Label_Coins', FormatCoins(coins))
end

local function showHint(text)
    SetText(view.panel, 'Label_Hint', text)
end

local function chooseMode(mode)
    if view.phase ~= 'bet' then return end
    view.mode = mode
    for name, path in pairs(Modes) do
        GetWidget(view.panel, 'Modes/' .. path, 'UISprite').SpriteName = name == mode and 'button_gold' or 'button_blue'
    end
end

local function bet(amount)
    if view.phase ~= 'bet' then return end
    view.phase = 'dealing'
    local buffer = ByteBuffer.New()
    buffer:WriteUInt32(amount)
    send(Sub.Bet, buffer)
end

-- The player's card is turned: the server is asked for the dealer's and the settlement.
local function revealed()
    if view.phase ~= 'reveal' then return end
    view.phase = 'settling'
    child('Label_Reveal'):SetActive(false)
    send(Sub.Reveal)
end

local function dropBook()
    if view.book ~= nil then
        view.book:ReleaseEndHook()
        Util.DestroyObj(view.book.SceneObject.Transform.Parent.SceneObject)
        view.book = nil
    end
end

-- A fresh copy of a book area (its turn starts from the first page), showing the card's back over its face.
local function newBook(area)
    local copy = Util.CloneObject(child(area), area .. 'Round')
    local book = Util.GetComponent(FindChild(copy, 'BookPanel'), 'Book')
    book.background = face(view.card)
    book:SetLuaEndFucntion(function()
        if book.currentPage >= book.TotalPageCount then revealed() end
    end)
    copy:SetActive(true)
    view.book = book
    return copy, book
end

local function startReveal()
    view.phase = 'reveal'
    showHint('')
    child('PlayerSlot'):SetActive(false)
    local tip = child('Label_Reveal')
    SetText(view.panel, 'Label_Reveal', Hints[view.mode])
    tip:SetActive(true)
    if view.mode == 'rub' then
        local area = child('RubArea')
        area:SetActive(true)
        local rub = GetWidget(area, 'Card', 'RubCard')
        rub:Begin()
        rub:SetRubingCardTexture(face(view.card), face(view.card))
        rub:SetLuaFunction(nil, function() revealed() end)
    elseif view.mode == 'page' then
        local copy, book = newBook('PageArea')
        local panel = FindChild(copy, 'BookPanel')
        UIEventListener.Get(FindChild(panel, 'Corner_Bottom')).OnPress = function(_, pressed)
            if pressed then book:OnMouseDragRightPage() else book:OnMouseRelease() end
        end
        UIEventListener.Get(FindChild(panel, 'Corner_Top')).OnPress = function(_, pressed)
            if pressed then book:OnMouseDragTopRightPage() else book:OnMouseRelease() end
        end
    else
        newBook('AutoArea')
    end
end

local function showResult(mine, dealer, outcome, stake, change, coins)
    dropBook()
    child('RubArea'):SetActive(false)
    GetWidget(view.panel, 'PlayerCard', 'UITexture').MainTexture = face(mine)
    child('PlayerCard'):SetActive(true)
    GetWidget(view.panel, 'DealerCard', 'UITexture').MainTexture = face(dealer)
    showCoins(coins)
    coroutine.start(function()
        coroutine.wait(ResultDelay)
        if view.panel == nil then return end
        local title = outcome == Outcome.Win and '你赢了！' or outcome == Outcome.Tie and '平局' or '庄家赢了'
        local amount = outcome == Outcome.Tie and ('退回 ' .. FormatCoins(stake) .. ' 金币')
            or ((change > 0 and '+' or '-') .. FormatCoins(math.abs(change)) .. ' 金币')
        SetText(view.panel, 'ResultPanel/Box/Label_Title', title)
        SetText(view.panel, 'ResultPanel/Box/Label_Cards', '你的牌 ' .. cardName(mine) .. '      庄家 ' .. cardName(dealer))
        SetText(view.panel, 'ResultPanel/Box/Label_Change', amount)
        SetText(view.panel, 'ResultPanel/Box/Label_Coins', '当前金币 ' .. FormatCoins(coins))
        child('ResultPanel'):SetActive(true)
        view.phase = 'result'
    end)
end

local function newRound()
    child('ResultPanel'):SetActive(false)
    child('PlayerCard'):SetActive(false)
    child('DealerCard'):SetActive(false)
    child('PlayerSlot'):SetActive(true)
    GetWidget(view.panel, 'DealerCard', 'UITexture').MainTexture = view.back
    SetText(view.panel, 'Label_Bet', '')
    showHint('选择看牌方式，点筹码下注')
    view.phase = 'bet'
end

-- The game server's answers on main command 40.
local function handleData(sub, buffer)
    if view.panel == nil then return end
    if sub == Sub.Coins then
        showCoins(buffer:ReadUInt32())
    elseif sub == Sub.Dealt then
        local stake = buffer:ReadUInt32()
        view.card = buffer:ReadByte()
        showCoins(buffer:ReadUInt32())
        SetText(view.panel, 'Label_Bet', '下注 ' .. FormatCoins(stake))
        child('DealerCard'):SetActive(true)
        startReveal()
    elseif sub == Sub.Result then
        local mine, dealer, outcome = buffer:ReadByte(), buffer:ReadByte(), buffer:ReadByte()
        local stake, change, coins = buffer:ReadUInt32(), buffer:ReadInt32(), buffer:ReadUInt32()
        showResult(mine, dealer, outcome, stake, change, coins)
    elseif sub == Sub.Refused then
        local refusedSub = buffer:ReadByte()
        buffer:ReadByte()
        local reason = buffer:ReadString()
        Util.LogWarning('Game_2 refused ' .. refusedSub .. ': ' .. reason)
        SystemBox.Tip(reason)
        if refusedSub == Sub.Bet then view.phase = 'bet' end
    end
end

-- The table hangs under the hall's UI root, above the hall; onClosed runs when it is gone.
function Game_2.Open(onClosed)
    Game_2.onClosed = onClosed
    NetGServer.Handlers[Main] = handleData
    LuaHelper.GetPanelManager():CreateGamePanel(GameId, true, function(go)
        go.Transform:SetParent(SceneObject.FindWithTag('GuiOne').Transform, false)
    end, nil, Layout)
end

function Game_2.IsOpen()
    return LuaHelper.GetPanelManager():GetPanel(PanelName) ~= nil
end

function Game_2.Close()
    LuaHelper.GetPanelManager():ClosePanel(PanelName)
end

HighCardTablePanel = {}

function HighCardTablePanel.Awake(go)
    view = { panel = go, phase = 'bet', mode = 'rub', card = nil, book = nil }
    view.back = GetWidget(go, 'DealerCard', 'UITexture').MainTexture
    SetText(go, 'Player/Label_Name', GlobalUserItem.nickname)
    showCoins(GlobalUserItem.coins)
    TouchListener.OnChildClick(go, 'Button_Back', Game_2.Close)
    TouchListener.OnChildClick(go, 'ResultPanel/Box/Button_Leave', Game_2.Close)
    TouchListener.OnChildClick(go, 'ResultPanel/Box/Button_Again', newRound)
    for _, amount in ipairs(Chips) do
        TouchListener.OnChildClick(go, 'Chips/Chip_' .. amount, function() bet(amount) end)
    end
    for mode, path in pairs(Modes) do
        TouchListener.OnChildClick(go, 'Modes/' .. path, function() chooseMode(mode) end)
    end
    chooseMode('rub')
    send(Sub.Balance)
end

function HighCardTablePanel.OnDestroy(go)
    dropBook()
    if NetGServer.Handlers[Main] == handleData then NetGServer.Handlers[Main] = nil end
    view.panel = nil
    local onClosed = Game_2.onClosed
    Game_2.onClosed = nil
    if onClosed ~= nil then onClosed() end
end
