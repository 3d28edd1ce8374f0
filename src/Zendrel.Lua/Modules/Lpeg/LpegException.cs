namespace Zendrel.Lua.Modules.Lpeg;

/// <summary>A pattern error, raised in Lua with its message when control returns to the VM.</summary>
internal sealed class LpegException(string message) : Exception(message);
