namespace Zendrel.Lua;

/// <summary>A Lua error from a script function called by a native one; its value is held in the registry
/// until the native boundary raises it again.</summary>
internal sealed class LuaCallbackException(int errorRef) : Exception("error in a script callback")
{
    public int ErrorRef { get; } = errorRef;
}
