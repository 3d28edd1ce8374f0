namespace Zendrel.Lua;

/// <summary>A script called a bound member wrongly: bad argument, no matching overload, missing self.</summary>
public sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message) : base(message) { }

    internal LuaBindingException(int argument, string problem) : base($"bad argument #{argument} ({problem})")
    {
        Argument = argument;
        Problem = problem;
    }

    /// <summary>The stack position of the wrong argument; 0 when the error is not about one argument.</summary>
    public int Argument { get; }

    internal string? Problem { get; }

    /// <summary>The same wrong argument, described with the member and parameter that took it.</summary>
    internal LuaBindingException For(string member, string parameter) =>
        new($"bad argument #{Argument} '{parameter}' to '{member}' ({Problem})");
}
