namespace Zendrel.Lua;

/// <summary>A script called a bound member wrongly: bad argument, no matching overload, missing self.</summary>
public sealed class LuaBindingException(string message) : Exception(message);
