using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>A message type as loaded from a descriptor set. Full names carry no leading dot.</summary>
internal sealed class ProtoMessage(string fullName, bool isProto3, bool isMapEntry, IReadOnlyList<ProtoField> fields)
{
    public string FullName { get; } = fullName;
    public bool IsProto3 { get; } = isProto3;
    public bool IsMapEntry { get; } = isMapEntry;

    /// <summary>Fields in field-number order.</summary>
    public IReadOnlyList<ProtoField> Fields { get; } = [.. fields.OrderBy(f => f.Number)];

    public Dictionary<int, ProtoField> ByNumber { get; } = fields.ToDictionary(f => f.Number);
}

internal sealed class ProtoEnum(string fullName, IReadOnlyList<(string Name, int Number)> values)
{
    public string FullName { get; } = fullName;

    public Dictionary<string, int> ByName { get; } = values.DistinctBy(v => v.Name).ToDictionary(v => v.Name, v => v.Number);

    /// <summary>The first name declared for each number.</summary>
    public Dictionary<int, string> ByNumber { get; } = values.DistinctBy(v => v.Number).ToDictionary(v => v.Number, v => v.Name);
}

internal sealed class ProtoField
{
    private readonly string[] _typeCandidates;

    public ProtoField(FieldDescriptorProto proto, string scope, bool isProto3)
    {
        Name = proto.Name;
        NameBytes = System.Text.Encoding.UTF8.GetBytes(proto.Name);
        Number = proto.Number;
        Type = proto.HasType ? proto.Type : 0;
        IsRepeated = proto.Label == FieldLabel.Repeated;
        IsPacked = IsRepeated && IsPackable(Type)
            && (proto.Options?.HasPacked == true ? proto.Options.Packed : isProto3);
        HasPresence = !IsRepeated && (!isProto3 || proto.HasOneofIndex || proto.Proto3Optional
            || Type is FieldType.Message or FieldType.Group);
        _typeCandidates = TypeCandidates(proto.TypeName, scope);
    }

    public string Name { get; }

    /// <summary>The name as Lua table keys are pushed.</summary>
    public byte[] NameBytes { get; }

    public int Number { get; }

    /// <summary>The declared type; 0 when the descriptor only names a message or enum type.</summary>
    public FieldType Type { get; }

    public bool IsRepeated { get; }
    public bool IsPacked { get; }

    /// <summary>False for proto3 singular scalars, whose default value is not sent.</summary>
    public bool HasPresence { get; }

    public bool IsNamedType => _typeCandidates.Length > 0;

    /// <summary>The full names the field's type name may stand for, innermost scope first.</summary>
    public IReadOnlyList<string> TypeNames => _typeCandidates;

    public static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    private static string[] TypeCandidates(string typeName, string scope)
    {
        if (string.IsNullOrEmpty(typeName))
            return [];
        if (typeName.StartsWith('.'))
            return [typeName[1..]];
        var candidates = new List<string>();
        for (var s = scope; s.Length > 0; s = s.LastIndexOf('.') is var dot and >= 0 ? s[..dot] : "")
            candidates.Add(s + "." + typeName);
        candidates.Add(typeName);
        return [.. candidates];
    }
}
