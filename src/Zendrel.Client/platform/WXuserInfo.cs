using Zendrel.Lua;

namespace Zendrel;

/// <summary>A WeChat profile as the open platform's user-info answer gives it; a field it lacks stays empty.</summary>
[LuaBind]
public sealed class WXuserInfo
{
    public string openid = "";
    public string nickname = "";
    public string sex = "";
    public string province = "";
    public string city = "";
    public string country = "";
    public string headimgurl = "";
    public string privilege = "";
    public string unionid = "";
}
