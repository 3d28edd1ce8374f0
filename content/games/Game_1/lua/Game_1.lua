-- The first demo game: its table panel with a title and a way back to the hall.
Game_1 = {}

function Game_1.Open()
    LuaHelper.GetPanelManager():CreateGamePanel(1, true, nil, nil, { l = 1, data = { { name = 'MiniTable', depend = '' } } })
end

MiniTablePanel = {}

function MiniTablePanel.Awake(go)
    TouchListener.OnChildClick(go, 'Button_Back', function()
        Util.DestroyObj(go)
    end)
end
