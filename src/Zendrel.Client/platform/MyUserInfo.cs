using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The signed-in player's ids; the scripts set them at sign-in.</summary>
[LuaBind]
public class MyUserInfo : Singleton<MyUserInfo>
{
    public uint dwUserID;
    /// <summary>The id the player is shown and known by in the games.</summary>
    public uint dwGameID;
    /// <summary>The player's picture from an outside sign-in service, once it arrived.</summary>
    public Texture2D? sdkInfo_HeadTexture;

    [LuaHide]
    public MyUserInfo() { }
}
