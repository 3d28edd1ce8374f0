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
    -- The badge's content shader sweeps its sheen by the time it is given every frame.
    MiniTablePanel.glow = GetWidget(go, 'Centre/Diamond/Glow', 'UITexture')
    UpdateBeat:Add(MiniTablePanel.Update, MiniTablePanel)
end

function MiniTablePanel:Update()
    self.glow.Material:SetFloat('_UTime', Time.TimeSinceStart)
end

function MiniTablePanel.OnDestroy(go)
    UpdateBeat:Remove(MiniTablePanel.Update, MiniTablePanel)
    local onClosed = Game_1.onClosed
    Game_1.onClosed = nil
    if onClosed ~= nil then onClosed() end
end
