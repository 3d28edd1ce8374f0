-- The room list of a game: its rooms from the game server with base score and entry coins, one row each in a
-- scroll list that shows only the rows near its window; a tap on a row asks to enter that room.
RoomListPanel = {}

local RowHeight = 72
local panel = nil
local offer = nil

-- Opens the list of the game's rooms; onEntered() runs once the server let the player into one.
function RoomListPanel.Show(game, name, onEntered)
    offer = { game = game, name = name, onEntered = onEntered }
    if panel == nil then LuaHelper.GetPanelManager():CreatePanel('RoomList', false, true, nil, nil, '') end
end

function RoomListPanel.Close()
    HallCtrl.Offer(nil)
    offer = nil
    LuaHelper.GetPanelManager():ClosePanel('RoomList')
end

local function fill(list)
    if panel == nil then return end
    local grid = FindChild(panel, 'Rooms/Grid')
    local row = FindChild(panel, 'Room')
    local top = GetWidget(panel, 'Rooms', 'UIPanel').ClipSize.Y / 2 - RowHeight / 2
    for i, room in ipairs(list.rooms) do
        local copy = EngineObject.Instantiate(row, grid.Transform, false)
        copy.Name = string.format('Room_%04d', i)
        copy.Transform.LocalPosition = Vector3(0, top - (i - 1) * RowHeight, 0)
        SetText(copy, 'Label_Name', room.name)
        SetText(copy, 'Label_Base', FormatCoins(room.baseScore))
        SetText(copy, 'Label_Min', room.minCoins == 0 and '不限' or FormatCoins(room.minCoins))
        local item = Util.AddComponent(copy, 'RoomItem')
        item.ip, item.port, item.wServerLevel = list.ip, list.port, room.level
        copy:SetActive(true)
    end
    FindChild(panel, 'Label_Status'):SetActive(#list.rooms == 0)
    SetText(panel, 'Label_Status', '暂无房间')
    Util.GetComponent(grid, 'WrapGrid'):CollectChildren()
end

function RoomListPanel.Awake(go)
    panel = go
    BlurBackdrop.Behind(go)
    SetText(go, 'Title', offer.name .. ' · 选择房间')
    SetText(go, 'Label_Coins', '我的金币 ' .. FormatCoins(GlobalUserItem.coins))
    TouchListener.OnChildClick(go, 'Button_Close', RoomListPanel.Close)
    HallCtrl.Offer(offer.game, function()
        local entered = offer.onEntered
        RoomListPanel.Close()
        entered()
    end)
    HallCtrl.RequestRooms(offer.game, fill)
end

-- Closes the list; false when it was not open.
function RoomListPanel.Back()
    if panel == nil then return false end
    RoomListPanel.Close()
    return true
end

function RoomListPanel.OnDestroy(go)
    panel = nil
end
