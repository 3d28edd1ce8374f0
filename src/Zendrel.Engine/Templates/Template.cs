/*
 * Reads a scene-object tree from JSON and keeps it as plain data that can be built into live
 * objects many times. Load reads a file's text and hands it to Parse, which walks the JSON
 * recursively through TemplateNode.Read and TemplateComponent.Read. Component types are resolved
 * during that walk, but member values stay JSON, because converting them needs assets and live
 * nodes. Instantiate passes the tree to TemplateBuilder, while FindAssetReferences walks it
 * without creating objects. A text locating the current node is passed down both walks and goes
 * into error messages.
 */
using System.Numerics;
using System.Text.Json;

namespace Zendrel.Engine;

/// <summary>
/// A parsed scene-object tree (JSON): name, active, layer, tag, local position, Euler rotation, scale,
/// components with members set by name, children. <see cref="Instantiate"/> builds a live copy.
/// </summary>
public sealed class Template
{
    public string SourceName { get; }
    public TemplateNode Root { get; }

    /// <summary>Where the template's asset names are looked up when <see cref="Instantiate"/> is given none (its bundle).</summary>
    public ITemplateAssets? Assets { get; }

    Template(string sourceName, TemplateNode root, ITemplateAssets? assets)
    {
        SourceName = sourceName;
        Root = root;
        Assets = assets;
    }

    /// <summary>
    /// Component types are resolved here, so an unknown type name fails at parsing; a wrong member
    /// name or value shows only in FindAssetReferences or Instantiate.
    /// </summary>
    public static Template Parse(string json, string sourceName, ITemplateAssets? assets = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"{sourceName}: not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
        // The document can be disposed once the tree is read, because the nodes hold only strings,
        // numbers and cloned elements.
        using (document)
            return new Template(sourceName, TemplateNode.Read(document.RootElement, sourceName, "root"), assets);
    }

    public static Template Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path takes the place of the source name here, as nothing has been parsed yet;
            // other I/O and access errors keep the system's message.
            throw new TemplateException($"{path}: {(e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message)}");
        }
        return Parse(json, path);
    }

    /// <summary>
    /// Every asset name the template's members use, in tree order, without building anything. A member that
    /// its component type does not have is a <see cref="TemplateException"/> naming the node.
    /// </summary>
    public IReadOnlyList<TemplateAssetReference> FindAssetReferences()
    {
        var found = new List<TemplateAssetReference>();
        Collect(Root, "root", found);
        return found;
    }

    /// <summary>
    /// Depth-first: a node's own components come before its children, which gives the tree order
    /// callers see. The location grows on the way down, for example "root 'Car' children[0] 'Wheel'
    /// components[1] Spinner member 'icon'".
    /// </summary>
    void Collect(TemplateNode node, string where, List<TemplateAssetReference> found)
    {
        where = where + " '" + node.Name + "'";
        for (int i = 0; i < node.Components.Count; i++)
        {
            var spec = node.Components[i];
            var at = $"{where} components[{i}] {spec.TypeName}";
            foreach (var (name, value) in spec.Members)
            {
                // Uses the same lookup as the builder, so a name accepted here is also found when
                // the template is built.
                var member = TemplateBuilder.FindMember(spec.Type, name) ?? throw TemplateNode.Fail(SourceName, at, $"no settable public member '{name}'");
                var type = member is System.Reflection.FieldInfo f ? f.FieldType : ((System.Reflection.PropertyInfo)member).PropertyType;
                CollectValue(value, type, $"{at} member '{name}'", found);
            }
        }
        for (int i = 0; i < node.Children.Count; i++)
            Collect(node.Children[i], $"{where} children[{i}]", found);
    }

    /// <summary>
    /// Follows the JSON and the member type down together, one array level at a time. For a member
    /// that is an array of arrays of assets, [["a", "b"], ["c"]] adds three references with the
    /// same location. A text at a level where the type is still an array is passed over, as are
    /// nulls and node reference objects; no error is raised for them here.
    /// </summary>
    static void CollectValue(JsonElement value, Type type, string where, List<TemplateAssetReference> found)
    {
        if (value.ValueKind == JsonValueKind.String && TemplateValues.NamesAsset(type))
            found.Add(new TemplateAssetReference(value.GetString()!, Nullable.GetUnderlyingType(type) ?? type, where));
        else if (value.ValueKind == JsonValueKind.Array && TemplateValues.ElementType(type) is { } element)
            foreach (var item in value.EnumerateArray())
                CollectValue(item, element, where, found);
    }

    /// <summary>Builds the tree under <paramref name="parent"/> (or as a scene root); creation hooks run once every member is set.</summary>
    public SceneObject Instantiate(Transform? parent = null, ITemplateAssets? assets = null) =>
        TemplateBuilder.Build(this, parent, assets ?? Assets);
}

public sealed class TemplateNode
{
    public required string Name { get; init; }
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string Tag { get; init; } = SceneObject.Untagged;
    public Vector3 Position { get; init; }
    public Vector3 EulerAngles { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public IReadOnlyList<TemplateComponent> Components { get; init; } = [];
    public IReadOnlyList<TemplateNode> Children { get; init; } = [];

    /// <summary>
    /// Reads one node and, recursively, its subtree. Keys match by exact case, and keys not looked
    /// up here are ignored. The where text names the position in the tree and gets the node's name
    /// as soon as that is known, so later errors carry both.
    /// </summary>
    internal static TemplateNode Read(JsonElement e, string source, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(source, where, "a node must be an object");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : throw Fail(source, where, "a node needs a \"name\" text");
        where = where + " '" + name + "'";
        // The node is given these two lists while they are still empty and they are filled below.
        // It keeps the same list instances, so the additions show through its read-only
        // properties.
        var components = new List<TemplateComponent>();
        var children = new List<TemplateNode>();
        var node = new TemplateNode
        {
            Name = name,
            Active = !e.TryGetProperty("active", out var a) || ReadBool(a, source, where, "active"),
            Layer = e.TryGetProperty("layer", out var l) ? ReadInt(l, source, where, "layer") : 0,
            Tag = e.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : SceneObject.Untagged,
            Position = e.TryGetProperty("position", out var p) ? ReadVector3(p, source, where, "position") : Vector3.Zero,
            EulerAngles = e.TryGetProperty("rotation", out var r) ? ReadVector3(r, source, where, "rotation") : Vector3.Zero,
            Scale = e.TryGetProperty("scale", out var s) ? ReadVector3(s, source, where, "scale") : Vector3.One,
            Components = components,
            Children = children,
        };
        // Components are read after the node's own values, and the index in the location counts
        // from zero, as in "components[0]". A missing key leaves the list empty.
        if (e.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw Fail(source, where, "\"components\" must be an array");
            int i = 0;
            foreach (var c in cs.EnumerateArray())
                components.Add(TemplateComponent.Read(c, source, $"{where} components[{i++}]"));
        }
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw Fail(source, where, "\"children\" must be an array");
            int i = 0;
            foreach (var c in ch.EnumerateArray())
                children.Add(Read(c, source, $"{where} children[{i++}]"));
        }
        return node;
    }

    static bool ReadBool(JsonElement e, string source, string where, string key) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fail(source, where, $"\"{key}\" must be true or false");

    /// <summary>
    /// TryGetInt32 refuses fractions and values outside the int range, so 1.5 and 3000000000 both
    /// end in this error instead of being rounded or cut.
    /// </summary>
    static int ReadInt(JsonElement e, string source, string where, string key) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Fail(source, where, $"\"{key}\" must be an integer");

    /// <summary>
    /// Exactly three numbers are needed; [1, 2] or [1, 2, 3, 4] fails.
    /// </summary>
    static Vector3 ReadVector3(JsonElement e, string source, string where, string key) =>
        TemplateValues.TryReadFloats(e, 3, out var f) ? new Vector3(f[0], f[1], f[2]) : throw Fail(source, where, $"\"{key}\" must be [x, y, z]");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw inside ??
    /// and ?: expressions. The message reads like "car.json: root 'Car': \"layer\" must be an
    /// integer".
    /// </summary>
    internal static TemplateException Fail(string source, string where, string problem) => new($"{source}: {where}: {problem}");
}

public sealed class TemplateComponent
{
    public required string TypeName { get; init; }
    public required Type Type { get; init; }
    /// <summary>Member values by member name, kept as JSON until the component type is known.</summary>
    public IReadOnlyDictionary<string, JsonElement> Members { get; init; } = new Dictionary<string, JsonElement>();

    internal static TemplateComponent Read(JsonElement e, string source, string where)
    {
        // The object test has to come first, because TryGetProperty throws on an element that is
        // not an object.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw TemplateNode.Fail(source, where, "a component needs a \"type\" text");
        var typeName = t.GetString()!;
        var type = ComponentTypes.Find(typeName) ?? throw TemplateNode.Fail(source, where, $"unknown component type '{typeName}'");
        // A scene object brings its own Transform, which the builder fills from the node's
        // position, rotation and scale.
        if (type == typeof(Transform)) throw TemplateNode.Fail(source, where, "Transform is not added as a component");
        // Names are kept as written and compared by exact case; matching them to real members
        // regardless of case is left to TemplateBuilder.FindMember. If the same name is given
        // twice, the last value wins.
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Clone detaches the value from the JsonDocument, which Parse disposes as soon as the tree
        // is read. Without it, reading a member later would throw ObjectDisposedException.
        foreach (var property in e.EnumerateObject())
            if (property.Name != "type") members[property.Name] = property.Value.Clone();
        return new TemplateComponent { TypeName = typeName, Type = type, Members = members };
    }
}
