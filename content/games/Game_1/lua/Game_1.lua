-- 血战麻将: the 3D table and its 2D layer, sat at through the game link against three computer players.
Game_1 = {}

local GameId = 1
local PanelName = 'MJGame'
-- The 2D layer first (the panel), then the 3D table scene, moved out from under the UI once built.
local Layout = { l = 2, data = { { name = PanelName, depend = '' }, { name = 'MJTable', depend = '' } } }

for _, name in ipairs({ 'MJProtocol', 'MJTiles', 'MJTable3D', 'MJPanel', 'MJGame' }) do
    LuaHelper.GetLuaManager():DoFile('Game_1/lua/' .. name)
end

local hall = nil
-- What the table hides while it is open, to show it again.
local hidden = {}

local function hideBelow(object)
    if object ~= nil and object.ActiveSelf then
        object:SetActive(false)
        hidden[#hidden + 1] = object
    end
end

-- The table hangs under the hall's UI root, the hall hidden behind it; onClosed runs when it is gone.
function Game_1.Open(onClosed)
    Game_1.onClosed = onClosed
    NetGServer.Handlers[MJProtocol.Main] = MJGame.HandleData
    NetGServer.LossHandlers[MJProtocol.Main] = MJGame.OnLost
    -- The call back gets the last object built (the 3D table); the panel goes under the UI root.
    LuaHelper.GetPanelManager():CreateGamePanel(GameId, true, function()
        local panel = LuaHelper.GetPanelManager():GetPanel(PanelName)
        panel.Transform:SetParent(SceneObject.FindWithTag('GuiOne').Transform, false)
    end, nil, Layout)
end

function Game_1.IsOpen()
    return LuaHelper.GetPanelManager():GetPanel(PanelName) ~= nil
end

function Game_1.Close()
    LuaHelper.GetPanelManager():ClosePanel(PanelName)
end

MJGamePanel = {}

function MJGamePanel.Awake(go)
    local table3d = FindChild(go, 'MJTable')
    table3d.Transform:SetParent(nil, false)
    MJGamePanel.table3d = table3d
    hall = LuaHelper.GetPanelManager():GetPanel('Hall')
    -- The 3D table shows through: the hall and what lies under it (the start-up's backdrop and loading screen) step
    -- aside, and so does the start-up's camera, whose clear would wipe the table's.
    hideBelow(hall)
    hideBelow(LoadingManager.Instance.LoadingUI)
    hideBelow(FindChild(SceneObject.FindWithTag('GuiOne'), 'Backdrop'))
    hideBelow(SceneObject.Find('Main Camera'))
    MJTable3D.Attach(table3d)
    MJPanel.Bind(go, {
        back = Game_1.Close, auto = MJGame.ToggleAuto, lacking = MJGame.ChooseLacking, peng = MJGame.Peng, gang = MJGame.Gang,
        hu = MJGame.Hu, guo = MJGame.Guo, again = MJGame.Again, touch = MJGame.Touch,
    })
    UpdateBeat:Add(MJGame.Update, MJGame)
    MJGame.Start()
end

function MJGamePanel.OnDestroy(go)
    UpdateBeat:Remove(MJGame.Update, MJGame)
    MJGame.Stop()
    MJPanel.Unbind()
    MJTable3D.Detach()
    if MJGamePanel.table3d ~= nil then EngineObject.Destroy(MJGamePanel.table3d) end
    MJGamePanel.table3d = nil
    NetGServer.Handlers[MJProtocol.Main] = nil
    NetGServer.LossHandlers[MJProtocol.Main] = nil
    for _, object in ipairs(hidden) do
        if object.IsAlive then object:SetActive(true) end
    end
    hidden = {}
    if hall ~= nil and hall.IsAlive then HallPanel.ShowCoins() end
    hall = nil
    local onClosed = Game_1.onClosed
    Game_1.onClosed = nil
    if onClosed ~= nil then onClosed() end
end
