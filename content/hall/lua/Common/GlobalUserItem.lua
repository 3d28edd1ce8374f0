-- The signed-in player, as the hall shows it.
GlobalUserItem = {
    userId = 0,
    nickname = '',
    account = '',
    isGuest = false,
    faceId = 0,
    coins = 0,
    location = nil,
    shareCode = nil,
}

-- Coins a new demo player starts with.
local StartCoins = 10000

function GlobalUserItem.SignIn(userId, nickname, account, isGuest)
    GlobalUserItem.userId = userId
    GlobalUserItem.nickname = nickname
    GlobalUserItem.account = account
    GlobalUserItem.isGuest = isGuest
    GlobalUserItem.faceId = userId % 200
    GlobalUserItem.coins = StartCoins
    MyUserInfo.Instance.dwGameID = userId
end

function GlobalUserItem.SignOut()
    GlobalUserItem.userId = 0
    GlobalUserItem.nickname = ''
    GlobalUserItem.account = ''
    GlobalUserItem.isGuest = false
    GlobalUserItem.faceId = 0
    GlobalUserItem.coins = 0
    MyUserInfo.Instance.dwGameID = 0
end

function GlobalUserItem.IsSignedIn()
    return GlobalUserItem.userId ~= 0
end

-- The login command body of the platform servers.
function GlobalUserItem.LoginBuffer()
    local buffer = ByteBuffer.New()
    buffer:WriteUInt32(GlobalUserItem.userId)
    buffer:WriteString(GlobalUserItem.nickname)
    return buffer
end

-- Shows the player's avatar on a picture widget: the picture saved for the account, else the default of the face id.
function GlobalUserItem.ShowAvatar(texture, userId, faceId)
    local heads = LuaHelper.GetHeadManager()
    if heads ~= nil then texture.MainTexture = heads:GetDefaultHeadTexture(faceId) end
    LuaHelper.GetAccountManager():GetUserHeadTexture(userId, nil, function(picture)
        if texture.SceneObject ~= nil and texture.SceneObject.IsAlive then texture.MainTexture = picture end
    end)
end
