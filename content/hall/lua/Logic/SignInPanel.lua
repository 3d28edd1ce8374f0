-- The sign-in panel: account and password, or a guest login; the login goes over the game link.
SignInPanel = {}

local GuestKey = 'GuestUserId'
local panel = nil
local busy = false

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

local function onAnswer(code, message)
    busy = false
    if code == LoginCode.Ok then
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
    else
        login(accountId(account), account, account, false)
    end
end

function SignInPanel.Awake(go)
    panel = go
    busy = false
    TouchListener.OnChildClick(go, 'Card/Button_Guest', onGuest)
    TouchListener.OnChildClick(go, 'Card/Button_Login', onAccount)
end

function SignInPanel.OnDestroy(go)
    panel = nil
end
