/*
 * Maps field types to the wire types used in their tags, and holds the nesting limit that the
 * encoder checks.
 */
using Google.Protobuf;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Zendrel.Lua.Modules.Protobuf;

internal static class ProtoWire
{
    /// <summary>Nesting allowed for messages in both directions, as the protobuf runtimes allow.</summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// Bool, enum and the plain and zigzag integers fall through to Varint, as does an unresolved
    /// 0, so pass a resolved type. A group yields only its start tag's type.
    /// </summary>
    public static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Fixed32 or FieldType.Sfixed32 or FieldType.Float => WireFormat.WireType.Fixed32,
        FieldType.Fixed64 or FieldType.Sfixed64 or FieldType.Double => WireFormat.WireType.Fixed64,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>
    /// Bool and Enum are not included, although they travel as varints too.
    /// </summary>
    public static bool IsIntegral(FieldType type) => type is FieldType.Int32 or FieldType.Int64 or FieldType.Uint32
        or FieldType.Uint64 or FieldType.Sint32 or FieldType.Sint64 or FieldType.Fixed32 or FieldType.Fixed64
        or FieldType.Sfixed32 or FieldType.Sfixed64;
}
