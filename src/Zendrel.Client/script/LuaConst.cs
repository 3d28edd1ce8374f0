using Zendrel.Engine;

namespace Zendrel;

/// <summary>Settings that only the VM platform reads: development-time script folders and debugging switches.</summary>
public static class LuaConst
{
    /// <summary>Development-time script folder below the install data path.</summary>
    public static readonly string luaDir = AppConst.FrameworkRoot + "/Lua";

    /// <summary>Development-time folder of the platform's own scripts, beside <see cref="luaDir"/>.</summary>
    public static readonly string baseLuaDir = AppConst.FrameworkRoot + "/Base/Lua";

    public static readonly string osDir = "Android";

    public static readonly string luaResDir = string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);

    /// <summary>Folder of the remote script debugger.</summary>
    public static readonly string zbsDir = luaResDir + "/mobdebug/";

    public static bool openLuaSocket = true;

    public static bool openLuaDebugger = false;
}
