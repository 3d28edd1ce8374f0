namespace Zendrel.Lua;

/// <summary>A script error: the script's own error text and the traceback where it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string? luaTraceback = null) : base(message)
    {
        LuaTraceback = luaTraceback ?? "";
    }

    public string LuaTraceback { get; }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : Message + "\n" + LuaTraceback + "\n" + StackTrace;
}
