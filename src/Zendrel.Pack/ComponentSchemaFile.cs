using System.Text.Json;
using Zendrel.Engine.Bundles;

namespace Zendrel.Pack;

/// <summary>A member a template may set; for one that names an asset, the asset's type, the array levels holding the names and the kinds that load as it.</summary>
public sealed record SchemaMember(string Name, string? Asset, int Depth, IReadOnlySet<AssetKind> Kinds);

/// <summary>A component class as templates see it.</summary>
public sealed record SchemaComponent(string FullName, string Name, bool Attachable, IReadOnlyDictionary<string, SchemaMember> Members);

/// <summary>
/// The component classes of the engine and the client (the committed "components.schema.json", generated from
/// them and checked against them by the tests), looked up as the engine looks up a template's component types.
/// </summary>
public sealed class ComponentSchemaFile
{
    public const string ResourceName = "components.schema.json";

    readonly List<SchemaComponent> _components;

    ComponentSchemaFile(List<SchemaComponent> components) => _components = components;

    /// <summary>The schema built into the packer.</summary>
    public static ComponentSchemaFile Packed { get; } = Parse(ReadResource());

    /// <summary>The type of that full name, else the only type of that simple name, else null.</summary>
    /// <exception cref="TemplateFault">More than one type has that simple name.</exception>
    public SchemaComponent? Find(string name)
    {
        if (_components.FirstOrDefault(c => c.FullName == name) is { } exact) return exact;
        var bySimpleName = _components.Where(c => c.Name == name).ToList();
        if (bySimpleName.Count > 1)
            throw new TemplateFault($"component type '{name}' is ambiguous: {string.Join(", ", bySimpleName.Select(c => c.FullName))}");
        return bySimpleName.SingleOrDefault();
    }

    public static ComponentSchemaFile Parse(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var components = new List<SchemaComponent>();
        foreach (var type in document.RootElement.GetProperty("components").EnumerateArray())
        {
            var members = new Dictionary<string, SchemaMember>(StringComparer.OrdinalIgnoreCase);
            foreach (var member in type.GetProperty("members").EnumerateObject())
            {
                var value = member.Value;
                var kinds = new HashSet<AssetKind>();
                if (value.TryGetProperty("kinds", out var listed))
                    foreach (var kind in listed.EnumerateArray())
                        if (AssetKinds.TryParse(kind.GetString(), out var k)) kinds.Add(k);
                members[member.Name] = new SchemaMember(
                    member.Name,
                    value.TryGetProperty("asset", out var asset) ? asset.GetString() : null,
                    value.TryGetProperty("depth", out var depth) ? depth.GetInt32() : 0,
                    kinds);
            }
            components.Add(new SchemaComponent(
                type.GetProperty("type").GetString()!,
                type.GetProperty("name").GetString()!,
                !type.TryGetProperty("attachable", out var attachable) || attachable.GetBoolean(),
                members));
        }
        return new ComponentSchemaFile(components);
    }

    static byte[] ReadResource()
    {
        using var stream = typeof(ComponentSchemaFile).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the packer is built without {ResourceName}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
