-- WeChat sign-in: the WeChat app confirms, the platform exchanges the code, and the profile arrives in MyUserInfo.
WeChatSignIn = {}

-- Calls onProfile(openId, nickname, accessToken) once the player's WeChat profile has arrived; the platform's sign-in
-- takes the token and has WeChat confirm whose it is.
function WeChatSignIn.Start(onProfile)
    local sdk = LuaHelper.GetSDKLoginManager()
    if not sdk:IsWeChatClientValid() then
        SystemBox.Show('未检测到微信，无法使用微信登录', nil, nil)
        return
    end
    sdk:WechatLogin(function()
        local user = LuaHelper.GetUserInfoManager()
        onProfile(user.sdkInfo_openid, user.sdkInfo_nickname, user.sdkInfo_token)
    end)
end
