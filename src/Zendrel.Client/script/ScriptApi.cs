using Zendrel.Lua;

namespace Zendrel;

/// <summary>Every class bound for the scripts: the client's own with the engine and UI types it binds, and the VM
/// platform's.</summary>
public static class ScriptApi
{
    public static LuaApiClass[] Classes() =>
        [.. Lua.BoundScriptApi.Describe(), .. BoundScriptApi.Describe()];
}
