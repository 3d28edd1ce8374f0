-- The sign-in panel: account and password, or a guest login; the accounts signed in before on this machine are
-- offered with their avatars. The platform signs the player in and hands out a ticket; the login over the game link
-- carries it. Neither the password nor the ticket is logged.
SignInPanel = {}

local cjson = require 'cjson'
local SignInPath = '/WS/DemoAccount.ashx'
-- The name of this install's guest secret in the secure store.
local GuestSecret = 'guest'
local AccountLogin = 1
local EntrySize = 212
local SavedRows = 4
local panel = nil
local busy = false
local pending = nil

local function status(text)
    if panel ~= nil then SetText(panel, 'Card/Label_Status', text) end
end

-- Posts fields to the platform's sign-in; calls onDone(data) with its userid, nickname and ticket, or onDone(nil, the
-- text to show).
local function askPlatform(fields, onDone)
    coroutine.start(function()
        local form = WebForm()
        for name, value in pairs(fields) do form:AddField(name, value) end
        local request = WebRequest.Post(AppConst.HTTP_URL .. SignInPath, form)
        coroutine.www(request)
        local ok, answer = pcall(cjson.decode, request.Text or '')
        if ok and type(answer) == 'table' and answer.code == 0 and type(answer.data) == 'table'
            and math.tointeger(answer.data.userid) ~= nil and type(answer.data.ticket) == 'string' then
            onDone(answer.data)
        elseif ok and type(answer) == 'table' and type(answer.msg) == 'string' and answer.msg ~= '' then
            onDone(nil, answer.msg)
        else
            Util.LogWarning('sign-in at the platform failed: ' .. tostring(request.Error))
            onDone(nil, '无法连接登录服务器，请检查网络后重试')
        end
    end)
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

-- Signs in at the platform with fields, then logs in over the game link with the ticket it gave. The same fields
-- renew the ticket when a server finds it expired.
local function login(fields, account, isGuest)
    if busy then return end
    busy = true
    status('正在登录…')
    local function renew(onDone)
        askPlatform(fields, function(data, problem)
            if data ~= nil then GlobalUserItem.ticket = data.ticket end
            onDone(data ~= nil, problem)
        end)
    end
    askPlatform(fields, function(data, problem)
        if data == nil then
            busy = false
            pending = nil
            status('')
            SystemBox.Show(problem, nil, nil)
            return
        end
        GlobalUserItem.SignIn(math.tointeger(data.userid), data.nickname, account, isGuest, data.ticket, renew)
        status('正在连接游戏服务器…')
        NetGServer.Login(onAnswer)
    end)
end

local function accountFields(account, password)
    return { action = 'AccountSignIn', account = account, password = password }
end

local function onGuest()
    login({ action = 'GuestSignIn', secret = Util.DeviceSecret(GuestSecret) }, '', true)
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
        if busy then return end
        pending = { account = account, password = password }
        login(accountFields(account, password), account, false)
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
    if busy then return end
    pending = { account = entry.account, password = entry.password }
    login(accountFields(entry.account, entry.password), entry.account, false)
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
        WeChatSignIn.Start(function(openId, nickname, token)
            login({ action = 'WeChatSignIn', openid = openId, access_token = token }, 'wx:' .. openId, false)
        end)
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
