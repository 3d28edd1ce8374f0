using Zendrel.Engine;

namespace Zendrel;

public partial class GameManager
{
    /// <summary>A picture the player picked as avatar: its file path goes to the scripts' "LoginCtrl"."postImg".</summary>
    public void LoadUserCustomizeHead(string path)
    {
        Log.Info("load user customizehead " + path);
        Util.CallMethod("LoginCtrl", "postImg", path);
    }

    /// <summary>The iOS picture picker's result; handled as <see cref="LoadUserCustomizeHead"/>.</summary>
    public void IOSSelectImgResult(string path)
    {
        Log.Info("IOSSelectImgResult " + path);
        Util.CallMethod("LoginCtrl", "postImg", path);
    }
}
