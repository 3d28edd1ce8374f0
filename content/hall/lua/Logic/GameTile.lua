-- A game tile of the hall. Choosing it brings the game's package up to date (the whole package the first time or
-- when it changed, else the changed files), shows the progress over the tile, then runs the game's scripts and
-- opens its table. The game's entry module is "Game_<id>/lua/Game_<id>", defining Game_<id>.Open(onClosed).
GameTile = {}
GameTile.__index = GameTile

local Notices = {
    'RES_DOWNLOAD_BEGIN', 'RES_DOWNLOAD_FAIL', 'RES_DOWNLOAD_COMPLETE', 'RES_DOWNLOAD_EXTRACT_COMPLETE',
    'RES_UPDATE_BEGIN', 'RES_UPDATE_ING', 'RES_UPDATE_FAIL', 'RES_UPDATE_COMPLETE',
}

-- The package download fills the bar to this share; extraction and the file update fill the rest.
local DownloadShare = 0.8

local Stage = { Idle = 0, Checking = 1, Download = 2, Extract = 3, Update = 4, Opening = 5 }

local openGame = nil

local function centre() return LuaHelper.GetNotifacitionCenter() end

local function games() return LuaHelper.GetGameManager() end

-- The tile over the object go for the game id.
function GameTile.New(go, id)
    local tile = setmetatable({ go = go, id = id, stage = Stage.Idle, listeners = {} }, GameTile)
    tile.overlay = FindChild(go, 'Download_Team')
    tile.bar = GetWidget(go, 'Download_Team/Download Bar', 'UIProgressBar')
    for _, name in ipairs(Notices) do
        tile.listeners[name] = centre():registerObserver(name, tile, GameTile['On_' .. name])
    end
    UpdateBeat:Add(GameTile.Update, tile)
    return tile
end

function GameTile:Dispose()
    UpdateBeat:Remove(GameTile.Update, self)
    for name, listener in pairs(self.listeners) do centre():removeObserver(name, listener) end
    self.listeners = {}
end

function GameTile:IsBusy() return self.stage ~= Stage.Idle end

-- Chosen by the player: a second choice while the game is being prepared does nothing.
function GameTile:Open()
    if self:IsBusy() then return end
    Util.Log('GameTile open ' .. self.id)
    self:Show(Stage.Checking, 0, '正在检查更新…')
    coroutine.start(function() self:CheckVersion() end)
end

-- The server's version of the game is the one the update server publishes beside its files.
function GameTile:CheckVersion()
    local url = AppConst.WebUrl .. 'Game_' .. self.id .. '/ResVersion.txt?v=' .. os.date('%Y%m%d%H%M%S')
    local request = WebRequest.Get(url)
    coroutine.www(request)
    local version = request.Error == nil and math.tointeger(tonumber(request.Text)) or nil
    if version == nil then
        Util.LogWarning('GameTile version of game ' .. self.id .. ': ' .. tostring(request.Error or request.Text))
        self:Fail('无法连接服务器，是否重试？')
        return
    end
    games():AddUnityGameList(tostring(self.id), version)
    games():OnUpdateGameAction(self.id)
end

function GameTile:Show(stage, value, status)
    self.stage = stage
    self.overlay:SetActive(true)
    self:SetProgress(value)
    SetText(self.go, 'Download_Team/Label_Status', status)
end

function GameTile:SetProgress(value)
    self.value = math.max(0, math.min(1, value))
    self.bar.Value = self.value
    SetText(self.go, 'Download_Team/Label_Percent', math.floor(self.value * 100) .. '%')
end

function GameTile:Reset()
    self.stage = Stage.Idle
    self.download = nil
    self.overlay:SetActive(false)
end

-- The tile goes back to normal and a box offers to start again.
function GameTile:Fail(text)
    self:Reset()
    SystemBox.Show(text, function() self:Open() end, nil)
end

function GameTile:Update()
    if self.stage == Stage.Download and self.download ~= nil then
        self:SetProgress(DownloadShare * self.download.progress)
    elseif self.stage == Stage.Extract and self.value < 0.95 then
        self:SetProgress(self.value + 0.01)
    end
end

local function mine(self, args) return args ~= nil and args[1] == self.id end

GameTile['On_RES_DOWNLOAD_BEGIN'] = function(self, args)
    if not mine(self, args) then return end
    self.download = args[2]
    self:Show(Stage.Download, 0, '正在下载游戏…')
end

GameTile['On_RES_DOWNLOAD_FAIL'] = function(self, args)
    if mine(self, args) then self:Fail('游戏下载失败，是否重试？') end
end

GameTile['On_RES_DOWNLOAD_COMPLETE'] = function(self, args)
    if not mine(self, args) then return end
    self.download = nil
    self:Show(Stage.Extract, DownloadShare, '正在解压…')
end

-- A package that did not extract leaves the game uninstalled; otherwise the files are brought to the server's list.
GameTile['On_RES_DOWNLOAD_EXTRACT_COMPLETE'] = function(self, args)
    if not mine(self, args) then return end
    if not games():CheckResIsInstall(self.id) then
        self:Fail('游戏解压失败，是否重试？')
        return
    end
    games():OnUpdateRes(self.id)
end

GameTile['On_RES_UPDATE_BEGIN'] = function(self, args)
    if not mine(self, args) then return end
    self.done, self.total = 0, args[2]
    if self.total > 0 then self:Show(Stage.Update, 0, '正在更新 0/' .. self.total) end
end

GameTile['On_RES_UPDATE_ING'] = function(self, args)
    if not mine(self, args) or self.total == nil or self.total == 0 then return end
    self.done = self.done + 1
    self:Show(Stage.Update, self.done / self.total, '正在更新 ' .. self.done .. '/' .. self.total)
end

GameTile['On_RES_UPDATE_FAIL'] = function(self, args)
    if mine(self, args) then self:Fail('游戏更新失败，是否重试？') end
end

GameTile['On_RES_UPDATE_COMPLETE'] = function(self, args)
    if not mine(self, args) or self.stage == Stage.Idle then return end
    self.total = nil
    self:Show(Stage.Opening, 1, '正在进入…')
    local ok, problem = pcall(openGame, self.id)
    self:Reset()
    if not ok then
        Util.LogError('GameTile game ' .. self.id .. ' does not start: ' .. tostring(problem))
        SystemBox.Show('游戏启动失败，是否重试？', function() self:Open() end, nil)
    end
end

-- The game being played: its module, while its table is open.
GameTile.current = nil

openGame = function(id)
    local name = 'Game_' .. id
    LuaHelper.GetLuaManager():DoFile(name .. '/lua/' .. name)
    local game = _G[name]
    game.Open(function()
        GameTile.current = nil
        HallPanel.ShowCoins()
    end)
    GameTile.current = game
end

-- The back key at a table leaves it; false when no table is open.
function GameTile.LeaveGame()
    local game = GameTile.current
    if game == nil or not game.IsOpen() then return false end
    game.Close()
    return true
end
