-- The rooms of the games on the game server: the list of a game's rooms, and entering one, which the server checks
-- against the coins it holds for the player. A room entry of the list (RoomItem) calls HallCtrl.EnterGameRoom.
HallCtrl = {}

HallCtrl.Main = 5
local Sub = { List = 1, ListPart = 2, Enter = 3, Entered = 4 }
local Entered = { Ok = 0 }

-- The list being received, by game: { ip, port, total, rooms, onListed }.
local lists = {}
-- The game whose rooms are offered now: { game, onEntered }.
local choosing = nil
local pendingEntry = nil

-- Asks for the rooms of a game; onListed(list) gets { ip, port, rooms = { { level, name, baseScore, minCoins }... } }.
function HallCtrl.RequestRooms(game, onListed)
    lists[game] = { rooms = {}, onListed = onListed }
    local body = ByteBuffer.New()
    body:WriteUInt16(game)
    NetGServer.Instance:SendCMD(HallCtrl.Main, Sub.List, body)
end

-- The rooms of game are on offer: entering one calls onEntered; nil ends the offer.
function HallCtrl.Offer(game, onEntered)
    choosing = game and { game = game, onEntered = onEntered } or nil
    if game == nil then pendingEntry = nil end
end

-- A tap on a room: the room's server is asked to let the player in (the demo rooms are all on the game link's server).
function HallCtrl.EnterGameRoom(ip, port, level)
    if choosing == nil then return end
    Util.Log('HallCtrl.EnterGameRoom ' .. tostring(ip) .. ':' .. tostring(port) .. ' level ' .. tostring(level))
    pendingEntry = { game = choosing.game, level = level, onEntered = choosing.onEntered }
    local body = ByteBuffer.New()
    body:WriteUInt16(choosing.game)
    body:WriteUInt16(level)
    NetGServer.Instance:SendCMD(HallCtrl.Main, Sub.Enter, body)
end

local function listPart(buffer)
    local game = buffer:ReadUInt16()
    local list = lists[game]
    local ip, port, total = buffer:ReadString(), buffer:ReadUInt16(), buffer:ReadUInt16()
    local first, count = buffer:ReadUInt16(), buffer:ReadUInt16()
    if list == nil then return end
    list.ip, list.port, list.total = ip, port, total
    for i = 1, count do
        list.rooms[first + i] = {
            level = buffer:ReadUInt16(), name = buffer:ReadString(), baseScore = buffer:ReadUInt32(), minCoins = buffer:ReadUInt32(),
        }
    end
    if #list.rooms < total then return end
    lists[game] = nil
    if list.onListed ~= nil then list.onListed(list) end
end

local function entered(buffer)
    local code, game, level = buffer:ReadByte(), buffer:ReadUInt16(), buffer:ReadUInt16()
    local coins, reason = buffer:ReadUInt32(), buffer:ReadString()
    GlobalUserItem.coins = coins
    HallPanel.ShowCoins()
    local entry = pendingEntry
    if entry == nil or entry.game ~= game or entry.level ~= level then return end
    pendingEntry = nil
    if code == Entered.Ok then
        entry.onEntered(level)
    else
        SystemBox.Show(reason, nil, nil)
    end
end

function HallCtrl.HandleData(sub, buffer)
    if sub == Sub.ListPart then listPart(buffer)
    elseif sub == Sub.Entered then entered(buffer)
    else Util.Log('HallCtrl unhandled ' .. sub) end
end
