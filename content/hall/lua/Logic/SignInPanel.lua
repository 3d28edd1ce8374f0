-- The sign-in panel: account and password, or a guest login; the accounts signed in before on this machine are
-- offered with their avatars. The login goes over the game link.
SignInPanel = {}

local GuestKey = 'GuestUserId'
local AccountLogin = 1
local EntrySize = 212
local SavedRows = 4
local panel = nil
local busy = false
local pending = nil

local function status(text)
    if panel ~= nil then SetText(panel, 'Card/Label_Status', text) end
end

-- A stable user id for an account name (the demo servers know no accounts of their own).
local function accountId(account)
    local h = 5381
    for i = 1, #account do h = (h * 33 + account:byte(i)) % 0x7fffffff end
    return h == 0 and 1 or h
end

local function guestId()
    local saved = PlayerPrefsX.GetIntArray(GuestKey)
    if #saved == 1 and saved[1] ~= 0 then return saved[1] end
    local id = math.random(100000, 999999)
    PlayerPrefsX.SetIntArray(GuestKey, { id })
    return id
end

-- The saved accounts, read from the account manager's 212-byte entries.
local function savedAccounts()
    local buffer = LuaHelper.GetAccountManager():GetAllAccounts()
    local list = {}
    for i = 1, buffer:getLength() // EntrySize do
        local entry = { gameId = buffer:ReadUInt32(), loginType = buffer:ReadUInt16(), score = buffer:ReadDouble() }
        entry.account = buffer:ReadString(66)
        entry.password = buffer:ReadString(66)
        entry.nickname = buffer:ReadString(64)
        entry.faceId = buffer:ReadUInt16()
        list[i] = entry
    end
    return list
end

-- Keeps an account that signed in, so that the panel offers it next time.
local function remember(account)
    local ok, problem = pcall(function()
        LuaHelper.GetAccountManager():UpdateAccount(GlobalUserItem.userId, AccountLogin, GlobalUserItem.coins, account.account,
            account.password, GlobalUserItem.nickname, GlobalUserItem.faceId, nil)
    end)
    if not ok then Util.LogError('the account is not remembered: ' .. tostring(problem)) end
end

local function onAnswer(code, message)
    busy = false
    local account = pending
    pending = nil
    if code == LoginCode.Ok then
        if account ~= nil then remember(account) end
        status('登录成功，正在进入大厅…')
        HallManager.OnSignedIn()
        return
    end
    GlobalUserItem.SignOut()
    status('')
    if code < 0 then
        SystemBox.Show(message, nil, nil)
    else
        SystemBox.Show('登录失败：' .. (message ~= '' and message or ('错误码 ' .. code)), nil, nil)
    end
end

local function login(userId, nickname, account, isGuest)
    if busy then return end
    busy = true
    GlobalUserItem.SignIn(userId, nickname, account, isGuest)
    status('正在连接游戏服务器…')
    NetGServer.Login(onAnswer)
end

local function onGuest()
    local id = guestId()
    login(id, '游客' .. id, '', true)
end

local function onAccount()
    local account = GetWidget(panel, 'Card/Account', 'UIInput').Value
    local password = GetWidget(panel, 'Card/Password', 'UIInput').Value
    if account == '' then
        SystemBox.Show('请输入账号', nil, nil)
    elseif password == '' then
        SystemBox.Show('请输入密码', nil, nil)
    elseif account:find('/', 1, true) or password:find('/', 1, true) then
        SystemBox.Show('账号和密码不能包含“/”', nil, nil)
    else
        pending = { account = account, password = password }
        login(accountId(account), account, account, false)
    end
end

local function showSaved()
    if panel == nil then return end
    local accounts = savedAccounts()
    for i = 1, SavedRows do
        local row = FindChild(panel, 'Saved/Row_' .. i)
        local entry = accounts[i]
        row:SetActive(entry ~= nil)
        if entry ~= nil then
            SetText(row, 'Label_Name', entry.nickname)
            SetText(row, 'Label_ID', 'ID：' .. entry.gameId)
            GlobalUserItem.ShowAvatar(GetWidget(row, 'Avatar', 'UITexture'), entry.gameId, entry.faceId)
        end
    end
    FindChild(panel, 'Saved/Label_Empty'):SetActive(#accounts == 0)
end

local function onSaved(index)
    local entry = savedAccounts()[index]
    if entry == nil then return end
    pending = { account = entry.account, password = entry.password }
    login(entry.gameId, entry.nickname, entry.account, false)
end

local function onRemove(index)
    local entry = savedAccounts()[index]
    if entry == nil then return end
    LuaHelper.GetAccountManager():RemoveAccount(entry.gameId)
    showSaved()
end

function SignInPanel.Awake(go)
    panel = go
    busy = false
    TouchListener.OnChildClick(go, 'Card/Button_Guest', onGuest)
    TouchListener.OnChildClick(go, 'Card/Button_Login', onAccount)
    TouchListener.OnChildClick(go, 'Card/Button_WeChat', function()
        WeChatSignIn.Start(function(openId, nickname) login(WeChatSignIn.UserId(openId), nickname, 'wx:' .. openId, false) end)
    end)
    for i = 1, SavedRows do
        TouchListener.OnChildClick(go, 'Saved/Row_' .. i, function() onSaved(i) end)
        TouchListener.OnChildClick(go, 'Saved/Row_' .. i .. '/Button_Remove', function() onRemove(i) end)
    end
    showSaved()
end

function SignInPanel.OnDestroy(go)
    panel = nil
end
