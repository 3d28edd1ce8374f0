-- The hall: the player's name and coins, the notice line, the games and the settings box.
HallPanel = {}

local Notice = '欢迎来到星河棋牌！新玩家登录即送 10,000 金币，祝您游戏愉快。'

-- The tiles of the game list: object name, game id.
local Games = {
    { tile = 'Games/Game_1', id = 1 },
    { tile = 'Games/Game_2', id = 2 },
    { tile = 'Games/Game_3', id = 3 },
}

local panel = nil

local function settings()
    return FindChild(panel, 'SettingsBox')
end

local function openSettings()
    local who = GlobalUserItem.isGuest and '游客账号：' or '账号：'
    SetText(panel, 'SettingsBox/Label_Account', who .. GlobalUserItem.nickname)
    SetText(panel, 'SettingsBox/Label_Version', '大厅版本 ' .. Zendrel.AppConst.HallResVersionCode)
    settings():SetActive(true)
end

local function openGame(id)
    local games = LuaHelper.GetGameManager()
    if games ~= nil and games:CheckResIsInstall(id) then
        Util.Log('HallPanel open game ' .. id)
    end
    SystemBox.Tip('游戏正在准备中，敬请期待')
end

function HallPanel.Awake(go)
    panel = go
    SetText(go, 'TopBar/Label_Name', GlobalUserItem.nickname)
    SetText(go, 'TopBar/Label_ID', 'ID：' .. GlobalUserItem.userId)
    SetText(go, 'TopBar/Coins/Label_Coins', FormatCoins(GlobalUserItem.coins))
    HallPanel.ShowNotice(Notice)
    TouchListener.OnChildClick(go, 'TopBar/Button_Settings', openSettings)
    TouchListener.OnChildClick(go, 'SettingsBox/Button_Close', HallPanel.CloseSettings)
    TouchListener.OnChildClick(go, 'SettingsBox/Button_Quit', function()
        SystemBoxYesNo.Show('确定要退出游戏吗？', HallManager.Quit, nil)
    end)
    for _, game in ipairs(Games) do
        TouchListener.OnChildClick(go, game.tile, function() openGame(game.id) end)
    end
end

function HallPanel.ShowNotice(text)
    if panel ~= nil then SetText(panel, 'Notice/Label_Notice', text) end
end

-- Closes the settings box; false when it was not open.
function HallPanel.CloseSettings()
    if panel == nil or not settings().ActiveSelf then return false end
    settings():SetActive(false)
    return true
end

function HallPanel.OnDestroy(go)
    panel = nil
end
