using Zendrel.Lua;

namespace Zendrel;

/// <summary>Every class bound for the scripts: the client's own with the engine and UI types it binds, and the VM
/// platform's.</summary>
public static class ScriptApi
{
    /// <summary>The generated reference, relative to the repository root.</summary>
    public const string ReferenceFile = "docs/script-api.md";

    /// <summary>The generated annotations for the Lua language server, beside the content.</summary>
    public const string AnnotationFile = "content/api/zendrel.lua";

    public static LuaApiClass[] Classes() =>
        [.. Lua.BoundScriptApi.Describe(), .. BoundScriptApi.Describe()];
}
