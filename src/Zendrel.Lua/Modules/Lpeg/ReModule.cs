namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>The "re" module: regex-like syntax for lpeg patterns, written in Lua over the lpeg module (re.lua).</summary>
public static class ReModule
{
    public const string Name = "re";
    internal const string Resource = "re.lua";
}
