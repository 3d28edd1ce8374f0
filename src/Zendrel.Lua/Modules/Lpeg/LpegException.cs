namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>A pattern error, raised in Lua with its message when control returns to the VM.</summary>
internal sealed class LpegException(string message) : Exception(message);

/// <summary>A Lua error from a script function called during a match; its value is held in the registry.</summary>
internal sealed class LuaCallbackException(int errorRef) : Exception("error in a script callback")
{
    public int ErrorRef { get; } = errorRef;
}
