using Zendrel.Lua;

namespace Zendrel;

/// <summary>Small services for the scripts and the native layer; reached by scripts as Zendrel.Util.</summary>
[LuaBind(Table = "Zendrel")]
public static partial class Util
{
}
