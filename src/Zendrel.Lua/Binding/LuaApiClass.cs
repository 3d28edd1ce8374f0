namespace Zendrel.Lua;

/// <summary>A bound class as the scripts see it, described by the binding generator (for the reference and the
/// editor annotations). Types are Lua language-server type names.</summary>
public sealed record LuaApiClass(string Name, string? Table, string? Base, string Summary, LuaApiMember[] Members)
{
    /// <summary>The name scripts write: "Zendrel.Util" or "NetGServer".</summary>
    public string ScriptName => Table == null ? Name : Table + "." + Name;
}

public enum LuaApiMemberKind { Constructor, Method, Value, Event }

/// <summary>One member; a method or constructor has a call per overload, a value has a type.</summary>
public sealed record LuaApiMember(string Name, LuaApiMemberKind Kind, bool IsStatic, bool CanWrite, string Type,
    LuaApiCall[] Calls, string Summary);

/// <summary>One call shape: the arguments a script passes and the values it gets back, in order.</summary>
public sealed record LuaApiCall(LuaApiParameter[] Parameters, string[] Results, string Summary);

/// <summary>An argument; <see cref="IsRest"/> for a params array (any number of its element type).</summary>
public sealed record LuaApiParameter(string Name, string Type, bool Optional, bool IsRest);
