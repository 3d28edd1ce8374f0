using System.Reflection;
using System.Text.Json;
using Zendrel.Engine.Bundles;

namespace Zendrel.Engine;

/// <summary>
/// Describes the component classes of some assemblies as templates see them, for tools that check templates
/// without loading the engine: each class by full and simple name, each member a template can set, and for a
/// member that names an asset, the asset's type, how many array levels hold the names, and the kinds that load as it.
/// </summary>
public static class ComponentSchema
{
    public static byte[] Describe(IEnumerable<Assembly> assemblies)
    {
        var types = assemblies.Distinct().SelectMany(ComponentTypes.In).OrderBy(t => t.FullName, StringComparer.Ordinal);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("components");
            foreach (var type in types) WriteType(writer, type);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    static void WriteType(Utf8JsonWriter writer, Type type)
    {
        writer.WriteStartObject();
        writer.WriteString("type", type.FullName);
        writer.WriteString("name", type.Name);
        if (type == typeof(Transform)) writer.WriteBoolean("attachable", false);
        writer.WriteStartObject("members");
        foreach (var member in SettableMembers(type))
        {
            writer.WriteStartObject(member.Name);
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            int depth = 0;
            while (TemplateValues.ElementType(memberType) is { } element)
            {
                memberType = element;
                depth++;
            }
            if (TemplateValues.NamesAsset(memberType))
            {
                var asset = Nullable.GetUnderlyingType(memberType) ?? memberType;
                writer.WriteString("asset", asset.Name);
                if (depth > 0) writer.WriteNumber("depth", depth);
                writer.WriteStartArray("kinds");
                foreach (var kind in Enum.GetValues<AssetKind>())
                    if (BundleContent.LoadsAs(kind, asset)) writer.WriteStringValue(AssetKinds.NameOf(kind));
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>The members a template sets by these names, as the template builder finds them.</summary>
    static IEnumerable<MemberInfo> SettableMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var names = type.GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).Select(p => p.Name)
            .Concat(type.GetFields(flags).Select(f => f.Name));
        return names.Distinct(StringComparer.Ordinal)
            .Select(name => TemplateBuilder.FindMember(type, name))
            .OfType<MemberInfo>()
            .DistinctBy(m => m.Name)
            .OrderBy(m => m.Name, StringComparer.Ordinal);
    }
}
