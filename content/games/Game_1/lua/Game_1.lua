-- The first demo game: its table panel, built from the game's own bundles, with a way back to the hall.
Game_1 = {}

local GameId = 1
local PanelName = 'MiniTable'
local Layout = { l = 1, data = { { name = PanelName, depend = '' } } }

-- The table hangs under the hall's UI root, above the hall; onClosed runs when it is gone.
function Game_1.Open(onClosed)
    Game_1.onClosed = onClosed
    LuaHelper.GetPanelManager():CreateGamePanel(GameId, true, function(go)
        go.Transform:SetParent(SceneObject.FindWithTag('GuiOne').Transform, false)
    end, nil, Layout)
end

function Game_1.IsOpen()
    return LuaHelper.GetPanelManager():GetPanel(PanelName) ~= nil
end

function Game_1.Close()
    LuaHelper.GetPanelManager():ClosePanel(PanelName)
end

MiniTablePanel = {}

function MiniTablePanel.Awake(go)
    SetText(go, 'Seats/Seat_Self/Plate/Label_Name', GlobalUserItem.nickname)
    TouchListener.OnChildClick(go, 'Button_Back', Game_1.Close)
end

function MiniTablePanel.OnDestroy(go)
    local onClosed = Game_1.onClosed
    Game_1.onClosed = nil
    if onClosed ~= nil then onClosed() end
end
