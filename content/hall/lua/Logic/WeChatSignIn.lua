-- WeChat sign-in: the WeChat app confirms, the platform exchanges the code, and the profile arrives in MyUserInfo.
WeChatSignIn = {}

-- Calls onProfile(openId, nickname) once the player's WeChat profile has arrived.
function WeChatSignIn.Start(onProfile)
    local sdk = LuaHelper.GetSDKLoginManager()
    if not sdk:IsWeChatClientValid() then
        SystemBox.Show('未检测到微信，无法使用微信登录', nil, nil)
        return
    end
    sdk:WechatLogin(function()
        local user = LuaHelper.GetUserInfoManager()
        onProfile(user.sdkInfo_openid, user.sdkInfo_nickname)
    end)
end

-- A stable user id for an open id (the demo servers know no accounts of their own).
function WeChatSignIn.UserId(openId)
    local h = 5381
    for i = 1, #openId do h = (h * 33 + openId:byte(i)) % 0x7fffffff end
    return h == 0 and 1 or h
end
