-- 血战到底 on the game link (main command 20): the commands the table sends and the events it reads, as tables.
MJProtocol = {}

local Main = 20

MJProtocol.Main = Main
MJProtocol.Hidden = 255

local Sub = {
    Sit = 1, Lacking = 2, Discard = 3, Claim = 4, Kong = 5, Win = 6, Auto = 7,
    Table = 10, LackingChosen = 11, Drawn = 12, Discarded = 13, Meld = 14, Won = 15,
    YourTurn = 16, ClaimOffer = 17, Refused = 18, Result = 19, AutoPlay = 20,
}
MJProtocol.Sub = Sub

MJProtocol.Claim = { Pass = 0, Pung = 1, Kong = 2, Win = 3 }
MJProtocol.Option = { Pung = 1, Kong = 2, Win = 4 }
MJProtocol.MeldKind = { Pung = 0, ExposedKong = 1, ConcealedKong = 2, AddedKong = 3 }
MJProtocol.Phase = { Lacking = 0, Turn = 1, Claims = 2, Ended = 3 }

-- Suit of a tile: 0 万, 1 条, 2 筒.
function MJProtocol.SuitOf(tile) return tile // 9 end

MJProtocol.SuitNames = { [0] = '万', [1] = '条', [2] = '筒' }
MJProtocol.FanNames = { [0] = '平胡', [1] = '对对胡', [2] = '七对', [3] = '清一色', [4] = '根', [5] = '杠上开花' }
MJProtocol.PaymentNames = { [0] = '点炮', [1] = '自摸', [2] = '查花猪', [3] = '查大叫' }

-- What the player reads when the table refuses a move, by refusal code.
MJProtocol.RefusalTexts = {
    [3] = '现在不能这样操作', [4] = '还没轮到你', [5] = '你已经胡牌了', [6] = '已经定缺了',
    [7] = '手里没有这张牌', [8] = '请先打出定缺花色的牌', [9] = '定缺花色的牌不能杠', [10] = '只有摸牌后才能自摸',
    [11] = '手里还有定缺花色的牌，不能胡', [12] = '还没有胡牌', [13] = '没有可以杠的牌', [14] = '牌墙已空，不能杠',
    [15] = '没有可以回应的牌', [16] = '这张牌不能这样要', [17] = '没有这张牌', [18] = '请先入座',
}

local function send(sub, fill)
    local buffer = ByteBuffer.New()
    if fill ~= nil then fill(buffer) end
    NetGServer.Instance:SendCMD(Main, sub, buffer)
end

local function byte(value) return function(buffer) buffer:WriteByte(value) end end

function MJProtocol.Sit() send(Sub.Sit) end
function MJProtocol.ChooseLacking(suit) send(Sub.Lacking, byte(suit)) end
function MJProtocol.Discard(tile) send(Sub.Discard, byte(tile)) end
function MJProtocol.Answer(claim) send(Sub.Claim, byte(claim)) end
function MJProtocol.Kong(tile) send(Sub.Kong, byte(tile)) end
function MJProtocol.WinSelfDrawn() send(Sub.Win) end
function MJProtocol.Auto(on) send(Sub.Auto, byte(on and 1 or 0)) end

local function tiles(buffer)
    local list = {}
    for i = 1, buffer:ReadByte() do list[i] = buffer:ReadByte() end
    return list
end

local function bool(buffer) return buffer:ReadByte() ~= 0 end

local function readTable(b)
    local event = {
        resumed = bool(b), mySeat = b:ReadByte(), dealer = b:ReadByte(), phase = b:ReadByte(), current = b:ReadByte(),
        wall = b:ReadByte(), auto = bool(b), coinsPerPoint = b:ReadUInt16(), seats = {},
    }
    for seat = 0, 3 do
        local s = { name = b:ReadString(), coins = b:ReadInt32(), lacking = b:ReadByte(), won = bool(b), winTile = b:ReadByte(), handCount = b:ReadByte() }
        s.hand = tiles(b)
        s.melds = {}
        for i = 1, b:ReadByte() do s.melds[i] = { kind = b:ReadByte(), tile = b:ReadByte(), from = b:ReadByte() } end
        s.discards = tiles(b)
        event.seats[seat] = s
    end
    return event
end

local function readResult(b)
    local event = { wallEmptied = bool(b), payments = {}, totals = {}, changes = {}, coins = {}, hands = {} }
    for i = 1, b:ReadByte() do
        event.payments[i] = { from = b:ReadByte(), to = b:ReadByte(), points = b:ReadUInt16(), reason = b:ReadByte() }
    end
    for _, field in ipairs({ 'totals', 'changes', 'coins' }) do
        for seat = 0, 3 do event[field][seat] = b:ReadInt32() end
    end
    for seat = 0, 3 do event.hands[seat] = tiles(b) end
    return event
end

local Readers = {
    [Sub.Table] = readTable,
    [Sub.LackingChosen] = function(b)
        local suits = {}
        for seat = 0, 3 do suits[seat] = b:ReadByte() end
        return { suits = suits }
    end,
    [Sub.Drawn] = function(b) return { seat = b:ReadByte(), tile = b:ReadByte(), replacement = bool(b), wall = b:ReadByte() } end,
    [Sub.Discarded] = function(b) return { seat = b:ReadByte(), tile = b:ReadByte() } end,
    [Sub.Meld] = function(b) return { seat = b:ReadByte(), kind = b:ReadByte(), tile = b:ReadByte(), from = b:ReadByte() } end,
    [Sub.Won] = function(b)
        local event = {
            seat = b:ReadByte(), tile = b:ReadByte(), selfDrawn = bool(b), from = b:ReadByte(), took = bool(b),
            fan = b:ReadByte(), points = b:ReadUInt16(), fans = {},
        }
        for i = 1, b:ReadByte() do event.fans[i] = b:ReadByte() end
        event.hand = tiles(b)
        return event
    end,
    [Sub.YourTurn] = function(b) return { canWin = bool(b), kongs = tiles(b) } end,
    [Sub.ClaimOffer] = function(b) return { from = b:ReadByte(), tile = b:ReadByte(), options = b:ReadByte() } end,
    [Sub.Refused] = function(b) return { command = b:ReadByte(), refusal = b:ReadByte(), reason = b:ReadString() } end,
    [Sub.Result] = readResult,
    [Sub.AutoPlay] = function(b) return { on = bool(b) } end,
}

-- The event of a packet, with its sub command as event.sub; nil for a sub command the table does not know.
function MJProtocol.Read(sub, buffer)
    local reader = Readers[sub]
    if reader == nil then return nil end
    local event = reader(buffer)
    event.sub = sub
    return event
end

function MJProtocol.Has(options, option) return options & option ~= 0 end
