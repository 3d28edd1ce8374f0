using Zendrel.Lua;

namespace Zendrel;

/// <summary>The signed-in player's ids; the scripts set them at sign-in.</summary>
[LuaBind]
public class MyUserInfo : Singleton<MyUserInfo>
{
    public uint dwUserID;
    /// <summary>The id the player is shown and known by in the games.</summary>
    public uint dwGameID;

    [LuaHide]
    public MyUserInfo() { }
}
