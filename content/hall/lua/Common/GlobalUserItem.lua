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
    -- The platform's sign-in ticket the servers' logins carry (a secret: never logged), and renew(onDone) that asks
    -- the platform for a new one, calling onDone(true) once GlobalUserItem.ticket holds it, or onDone(false, message).
    ticket = '',
    renew = nil,
}

-- The coins are the game server's, known once it has answered the login.
function GlobalUserItem.SignIn(userId, nickname, account, isGuest, ticket, renew)
    GlobalUserItem.userId = userId
    GlobalUserItem.nickname = nickname
    GlobalUserItem.account = account
    GlobalUserItem.isGuest = isGuest
    GlobalUserItem.faceId = userId % 200
    GlobalUserItem.coins = 0
    GlobalUserItem.ticket = ticket
    GlobalUserItem.renew = renew
    MyUserInfo.Instance.dwGameID = userId
end

function GlobalUserItem.SignOut()
    GlobalUserItem.userId = 0
    GlobalUserItem.nickname = ''
    GlobalUserItem.account = ''
    GlobalUserItem.isGuest = false
    GlobalUserItem.faceId = 0
    GlobalUserItem.coins = 0
    GlobalUserItem.ticket = ''
    GlobalUserItem.renew = nil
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
    buffer:WriteString(GlobalUserItem.ticket)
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
