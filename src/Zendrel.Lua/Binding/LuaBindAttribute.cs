namespace Zendrel.Lua;

/// <summary>Binds a class for the scripts: a global under <see cref="Name"/> (the class name by default),
/// or a field of the global table <see cref="Table"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaBindAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;

    public string? Table { get; set; }
}

/// <summary>Binds types declared in other assemblies (engine types) from this assembly's bindings.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindTypeAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;

    public string? Table { get; set; }
}

/// <summary>Keeps a public member out of the bindings.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaHideAttribute : Attribute;
