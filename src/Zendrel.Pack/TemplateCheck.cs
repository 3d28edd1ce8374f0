using System.Text.Json;

namespace Zendrel.Pack;

/// <summary>An asset name a template uses: the name, the member that takes it, and where it stands.</summary>
public sealed record TemplateReference(string Name, SchemaMember Member, string Where);

/// <summary>
/// Checks a template's JSON as the engine reads it, against the component schema: the node tree (names, active,
/// layer, position, rotation, scale, components, children), each component's type and the members it sets,
/// and finds the asset names the members use. Faults are the engine's own words.
/// </summary>
public static class TemplateCheck
{
    sealed record Component(string TypeName, SchemaComponent Type, List<(string Name, JsonElement Value)> Members);
    sealed record Node(string Name, List<Component> Components, List<Node> Children);

    /// <summary>Checks the whole template and returns every asset name its members use, in tree order.</summary>
    /// <exception cref="TemplateFault">The engine would refuse the template.</exception>
    public static IReadOnlyList<TemplateReference> FindAssetReferences(JsonElement root, string source, ComponentSchemaFile schema)
    {
        var found = new List<TemplateReference>();
        Collect(Read(root, source, "root", schema), source, "root", found);
        return found;
    }

    /// <summary>Checks the node tree and component types only, as loading a template does.</summary>
    /// <exception cref="TemplateFault">The engine would refuse the template.</exception>
    public static void CheckTree(JsonElement root, string source, ComponentSchemaFile schema) => Read(root, source, "root", schema);

    static Node Read(JsonElement e, string source, string where, ComponentSchemaFile schema)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(source, where, "a node must be an object");
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()! : throw Fail(source, where, "a node needs a \"name\" text");
        where = where + " '" + name + "'";
        if (e.TryGetProperty("active", out var a) && a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail(source, where, "\"active\" must be true or false");
        if (e.TryGetProperty("layer", out var l) && !(l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out _)))
            throw Fail(source, where, "\"layer\" must be an integer");
        foreach (var key in (string[])["position", "rotation", "scale"])
            if (e.TryGetProperty(key, out var v) && !IsVector3(v)) throw Fail(source, where, $"\"{key}\" must be [x, y, z]");
        var node = new Node(name, [], []);
        if (e.TryGetProperty("components", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw Fail(source, where, "\"components\" must be an array");
            int i = 0;
            foreach (var c in cs.EnumerateArray())
                node.Components.Add(ReadComponent(c, source, $"{where} components[{i++}]", schema));
        }
        if (e.TryGetProperty("children", out var ch))
        {
            if (ch.ValueKind != JsonValueKind.Array) throw Fail(source, where, "\"children\" must be an array");
            int i = 0;
            foreach (var c in ch.EnumerateArray())
                node.Children.Add(Read(c, source, $"{where} children[{i++}]", schema));
        }
        return node;
    }

    static Component ReadComponent(JsonElement e, string source, string where, ComponentSchemaFile schema)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw Fail(source, where, "a component needs a \"type\" text");
        var typeName = t.GetString()!;
        var type = schema.Find(typeName) ?? throw Fail(source, where, $"unknown component type '{typeName}'");
        if (!type.Attachable) throw Fail(source, where, $"{type.Name} is not added as a component");
        // A member named twice keeps its first place and its last value.
        var members = new List<(string Name, JsonElement Value)>();
        foreach (var property in e.EnumerateObject())
        {
            if (property.Name == "type") continue;
            var at = members.FindIndex(m => m.Name == property.Name);
            if (at >= 0) members[at] = (property.Name, property.Value);
            else members.Add((property.Name, property.Value));
        }
        return new Component(typeName, type, members);
    }

    static void Collect(Node node, string source, string where, List<TemplateReference> found)
    {
        where = where + " '" + node.Name + "'";
        for (int i = 0; i < node.Components.Count; i++)
        {
            var component = node.Components[i];
            var at = $"{where} components[{i}] {component.TypeName}";
            foreach (var (name, value) in component.Members)
            {
                var member = component.Type.Members.GetValueOrDefault(name) ?? throw Fail(source, at, $"no settable public member '{name}'");
                CollectValue(value, member, member.Depth, $"{at} member '{name}'", found);
            }
        }
        for (int i = 0; i < node.Children.Count; i++)
            Collect(node.Children[i], source, $"{where} children[{i}]", found);
    }

    /// <summary>A text at the member's array depth names an asset; arrays above it are walked.</summary>
    static void CollectValue(JsonElement value, SchemaMember member, int depth, string where, List<TemplateReference> found)
    {
        if (depth == 0)
        {
            if (member.Asset != null && value.ValueKind == JsonValueKind.String) found.Add(new TemplateReference(value.GetString()!, member, where));
        }
        else if (value.ValueKind == JsonValueKind.Array)
            foreach (var item in value.EnumerateArray())
                CollectValue(item, member, depth - 1, where, found);
    }

    static bool IsVector3(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3 && e.EnumerateArray().All(item => item.ValueKind == JsonValueKind.Number);

    static TemplateFault Fail(string source, string where, string problem) => new($"{source}: {where}: {problem}");
}
