/*
 * Turns descriptor sets into two lookup tables, messages and enums, keyed by full name without a
 * leading dot. Load flattens nested types into these tables through CollectMessage and ToEnum.
 * Fields keep the names of their types as text, and MessageOf, EnumOf and TypeOf resolve them at
 * each call, so types can be loaded in any order and a replaced or removed type takes effect at
 * the next lookup.
 */
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>The message and enum types loaded into one Lua state.</summary>
internal sealed class ProtoRegistry
{
    private readonly Dictionary<string, ProtoMessage> _messages = [];
    private readonly Dictionary<string, ProtoEnum> _enums = [];

    /// <summary>Adds every type of a serialized FileDescriptorSet, replacing types of the same name.</summary>
    public void Load(byte[] descriptorSet)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        // New types are gathered here and stored only after the whole set has been read, so a
        // parse error or a field number clash leaves the registry as it was.
        var messages = new List<ProtoMessage>();
        var enums = new List<ProtoEnum>();
        foreach (var file in set.File)
        {
            // Proto2 files usually leave the syntax empty, so anything but "proto3" gets the
            // proto2 rules for packing and presence.
            var isProto3 = file.Syntax == "proto3";
            var scope = file.Package ?? "";
            foreach (var message in file.MessageType)
                CollectMessage(message, scope, isProto3, messages, enums);
            foreach (var enumType in file.EnumType)
                enums.Add(ToEnum(enumType, scope));
        }
        foreach (var message in messages)
            _messages[message.FullName] = message;
        foreach (var enumType in enums)
            _enums[enumType.FullName] = enumType;
    }

    public void Clear()
    {
        _messages.Clear();
        _enums.Clear();
    }

    public void Remove(string name)
    {
        // Types nested in a removed message stay, as they are stored under their own names. An
        // unknown name does nothing.
        _messages.Remove(Normalize(name));
        _enums.Remove(Normalize(name));
    }

    public ProtoMessage? FindMessage(string name) => _messages.GetValueOrDefault(Normalize(name));

    public ProtoEnum? FindEnum(string name) => _enums.GetValueOrDefault(Normalize(name));

    public ProtoMessage Message(string name) =>
        FindMessage(name) ?? throw new InvalidOperationException($"type '{name}' does not exist");

    /// <summary>The message type of a message, group or map field.</summary>
    public ProtoMessage MessageOf(ProtoField field) =>
        field.TypeNames.Select(FindMessage).FirstOrDefault(m => m is not null)
        ?? throw new InvalidOperationException($"type '{string.Join("|", field.TypeNames)}' of field '{field.Name}' does not exist");

    /// <summary>The enum type of an enum field, or null when it is not loaded.</summary>
    public ProtoEnum? EnumOf(ProtoField field) => field.TypeNames.Select(FindEnum).FirstOrDefault(e => e is not null);

    /// <summary>The wire type, resolving fields that only name their type.</summary>
    public FieldType TypeOf(ProtoField field)
    {
        // Zero means the descriptor gave only a type name, which may stand for an enum or a
        // message, so the loaded types decide, enums first.
        if (field.Type != 0)
            return field.Type;
        if (EnumOf(field) is not null)
            return FieldType.Enum;
        // Called only for its exception: a name that is neither a loaded enum nor a loaded message
        // fails here.
        MessageOf(field);
        return FieldType.Message;
    }

    private static string Normalize(string name) => name.StartsWith('.') ? name[1..] : name;

    /// <summary>
    /// Recurses with the message's full name as the scope of its nested types: C inside B in
    /// package a is stored as a.B.C.
    /// </summary>
    private static void CollectMessage(DescriptorProto proto, string scope, bool isProto3, List<ProtoMessage> messages, List<ProtoEnum> enums)
    {
        var fullName = scope.Length == 0 ? proto.Name : scope + "." + proto.Name;
        var fields = proto.Field.Select(f => new ProtoField(f, fullName, isProto3)).ToList();
        // Checked before ProtoMessage is built, because its ByNumber dictionary would throw on a
        // repeated number without naming the message.
        if (fields.GroupBy(f => f.Number).FirstOrDefault(g => g.Count() > 1) is { } clash)
            throw new InvalidOperationException($"message '{fullName}' has more than one field numbered {clash.Key}");
        messages.Add(new ProtoMessage(fullName, isProto3, proto.Options?.MapEntry == true, fields));
        foreach (var nested in proto.NestedType)
            CollectMessage(nested, fullName, isProto3, messages, enums);
        foreach (var enumType in proto.EnumType)
            enums.Add(ToEnum(enumType, fullName));
    }

    private static ProtoEnum ToEnum(EnumDescriptorProto proto, string scope) =>
        new(scope.Length == 0 ? proto.Name : scope + "." + proto.Name, [.. proto.Value.Select(v => (v.Name, v.Number))]);
}
