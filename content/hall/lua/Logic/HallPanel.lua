-- The hall: the player's name and coins, the announcement banner, the games and the settings box (log upload, file check, quit).
HallPanel = {}

-- The tiles of the game list: object name, game id, and whether the update server publishes its package.
local Games = {
    { tile = 'Games/Game_1', id = 1, package = true },
    { tile = 'Games/Game_2', id = 2, package = true },
    { tile = 'Games/Game_3', id = 3, package = true },
}

local panel = nil
local tiles = {}
local RankingRows = 5
local cjson = require 'cjson'

-- The ranking list of the platform's demo endpoint; the avatars load one after another into their rows.
local function loadRanking()
    local request = WebRequest.Get(AppConst.HTTP_URL .. '/WS/DemoRanking.ashx')
    coroutine.www(request)
    if panel == nil then return end
    if request.Error ~= nil then
        Util.LogWarning('ranking list: ' .. request.Error)
        SetText(panel, 'Ranking/Label_Status', '排行榜暂不可用')
        return
    end
    local ok, answer = pcall(cjson.decode, request.Text)
    local players = ok and type(answer) == 'table' and answer.players or {}
    local heads = LuaHelper.GetHeadManager()
    for i = 1, RankingRows do
        local row = FindChild(panel, 'Ranking/Row_' .. i)
        local player = players[i]
        row:SetActive(player ~= nil)
        if player ~= nil then
            SetText(row, 'Label_Name', tostring(player.name))
            SetText(row, 'Label_Score', FormatCoins(tonumber(player.score) or 0))
            if heads ~= nil and type(player.avatar) == 'string' then heads:AddRankHeadInfo(player.avatar, FindChild(row, 'Avatar')) end
        end
    end
    FindChild(panel, 'Ranking/Label_Status'):SetActive(#players == 0)
    if #players == 0 then SetText(panel, 'Ranking/Label_Status', '暂无排行') end
    if heads ~= nil then heads:BeginLoadRankHead() end
end

local function settings()
    return FindChild(panel, 'SettingsBox')
end

local function openSettings()
    local who = GlobalUserItem.isGuest and '游客账号：' or '账号：'
    SetText(panel, 'SettingsBox/Label_Account', who .. GlobalUserItem.nickname)
    SetText(panel, 'SettingsBox/Label_Version', '大厅版本 ' .. Zendrel.AppConst.HallResVersionCode)
    BlurBackdrop.Behind(settings())
    settings():SetActive(true)
    InvitePanel.Open()
end

-- A game with a package is brought up to date and opened by its tile; the others say they come later.
local function openGame(game)
    Util.Log('HallPanel game ' .. game.id)
    if game.package then tiles[game.id]:Open() else SystemBox.Tip('游戏正在准备中，敬请期待') end
end

function HallPanel.Awake(go)
    panel = go
    SetText(go, 'TopBar/Label_Name', GlobalUserItem.nickname)
    SetText(go, 'TopBar/Label_ID', 'ID：' .. GlobalUserItem.userId)
    SetText(go, 'TopBar/Coins/Label_Coins', FormatCoins(GlobalUserItem.coins))
    GlobalUserItem.ShowAvatar(GetWidget(go, 'TopBar/Avatar/Picture', 'UITexture'), GlobalUserItem.userId, GlobalUserItem.faceId)
    coroutine.start(loadRanking)
    HallTrumpet.Attach(go)
    TouchListener.OnChildClick(go, 'TopBar/Button_Settings', openSettings)
    TouchListener.OnChildClick(go, 'TopBar/Button_Activity', ActivityPanel.Open)
    TouchListener.OnChildClick(go, 'TopBar/Coins', ShopPanel.Open)
    ShopPanel.RefreshCoins()
    TouchListener.OnChildClick(go, 'SettingsBox/Button_Close', HallPanel.CloseSettings)
    TouchListener.OnChildClick(go, 'SettingsBox/Button_UploadLog', function()
        LogManager.Instance:UploadCurLog()
    end)
    TouchListener.OnChildClick(go, 'SettingsBox/Button_Verify', function()
        HallPanel.CloseSettings()
        LuaHelper.GetGameManager():VerifyInstalledFiles(function(checked, repaired, failed)
            local text = '已检查 ' .. checked .. ' 个文件'
            if repaired > 0 then text = text .. '，修复 ' .. repaired .. ' 个' end
            if failed > 0 then text = text .. '，' .. failed .. ' 个未能修复，请检查网络后重试' end
            if repaired == 0 and failed == 0 then text = text .. '，全部完好' end
            SystemBox.Show(text, nil, nil)
        end)
    end)
    TouchListener.OnChildClick(go, 'SettingsBox/Button_Quit', function()
        SystemBoxYesNo.Show('确定要退出游戏吗？', HallManager.Quit, nil)
    end)
    for _, game in ipairs(Games) do
        tiles[game.id] = GameTile.New(FindChild(go, game.tile), game.id)
        TouchListener.OnChildClick(go, game.tile, function() openGame(game) end)
    end
    tiles[1]:Jackpot(1280000, 1300000, 8888888)
end

-- The player's coins, as the last game settled them.
function HallPanel.ShowCoins()
    if panel ~= nil then SetText(panel, 'TopBar/Coins/Label_Coins', FormatCoins(GlobalUserItem.coins)) end
end

-- Closes the settings box; false when it was not open.
function HallPanel.CloseSettings()
    if panel == nil or not settings().ActiveSelf then return false end
    settings():SetActive(false)
    InvitePanel.Close()
    return true
end

function HallPanel.OnDestroy(go)
    local heads = LuaHelper.GetHeadManager()
    if heads ~= nil then heads:StopCoroutines() end
    HallTrumpet.Detach()
    for _, tile in pairs(tiles) do tile:Dispose() end
    tiles = {}
    panel = nil
end
