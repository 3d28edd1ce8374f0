-- A game tile of the hall, over the tile's GameSelectItem. Choosing it checks the game's version and asks the game
-- manager for the package; the item follows the download, extraction and update on the tile's bar and calls the
-- functions below at each stage. Once the game is up to date its rooms are offered, and entering one runs the
-- game's scripts and opens its table. The game's entry module is "Game_<id>/lua/Game_<id>", defining
-- Game_<id>.Open(onClosed).
GameTile = {}
GameTile.__index = GameTile

local openGame = nil

local function games() return LuaHelper.GetGameManager() end

-- The tile over the object go for the game id.
function GameTile.New(go, id)
    local tile = setmetatable({ go = go, id = id, busy = false }, GameTile)
    tile.name = GetWidget(go, 'Label_Name', 'Label').Text
    tile.overlay = FindChild(go, 'Download_Team')
    tile.bar = GetWidget(go, 'Download_Team/Download Bar', 'UIProgressBar')
    tile.item = Util.AddComponent(go, 'GameSelectItem')
    tile.item:SetGameID(id)
    tile.item:SetLuaTable(tile)
    UpdateBeat:Add(GameTile.Update, tile)
    return tile
end

function GameTile:Dispose()
    UpdateBeat:Remove(GameTile.Update, self)
    self.item:SetLuaTable(nil)
end

-- The tile's jackpot counter: starts between begin and finish − 1, counts up to target now and then.
function GameTile:Jackpot(begin, finish, target)
    self.item:setCaiJinConfig(begin, finish, target)
    self.item:InvokeCall()
end

-- Chosen by the player: a second choice while the game is being prepared does nothing.
function GameTile:Open()
    if self.busy then return end
    Util.Log('GameTile open ' .. self.id)
    self.busy = true
    self.bar.Value = 0
    self:Show('正在检查更新…')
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

function GameTile:Show(status)
    self.overlay:SetActive(true)
    SetText(self.go, 'Download_Team/Label_Status', status)
end

-- The percentage follows the bar the item fills.
function GameTile:Update()
    if self.overlay.ActiveSelf then
        SetText(self.go, 'Download_Team/Label_Percent', math.floor(self.bar.Value * 100) .. '%')
    end
end

function GameTile:Reset()
    self.busy = false
    self.item:SetIsDownload(false)
    self.overlay:SetActive(false)
end

-- The tile goes back to normal and a box offers to start again.
function GameTile:Fail(text)
    self:Reset()
    SystemBox.Show(text, function() self:Open() end, nil)
end

function GameTile:DownloadBegin()
    self.item:SetIsDownload(true)
    self:Show('正在下载游戏…')
end

function GameTile:DownloadFail() self:Fail('游戏下载失败，是否重试？') end

function GameTile:DownloadComplete() self:Show('正在解压…') end

-- A package that did not extract leaves the game uninstalled; otherwise the item goes on to the file update.
function GameTile:ExtractCompleted()
    if not games():CheckResIsInstall(self.id) then self:Fail('游戏解压失败，是否重试？') end
end

function GameTile:UpdateStart()
    local total = self.item.downloadTotalCount
    if total > 0 then
        self.item:SetIsDownload(true)
        self:Show('正在更新 0/' .. total)
    end
end

function GameTile:UpdateIng()
    self:Show('正在更新 ' .. self.item.downloadFileCount .. '/' .. self.item.downloadTotalCount)
end

function GameTile:UpdateFailed() self:Fail('游戏更新失败，是否重试？') end

-- Up to date: the player chooses a room, and the table opens once the server lets the player in.
function GameTile:UpdateCompleted()
    if not self.busy then return end
    self:Reset()
    RoomListPanel.Show(self.id, self.name, function() self:Enter() end)
end

function GameTile:Enter()
    local ok, problem = pcall(openGame, self.id)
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
