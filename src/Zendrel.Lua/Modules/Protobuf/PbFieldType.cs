namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>The field types of the descriptor format (their numbers), 0 when a descriptor names none.</summary>
internal enum PbFieldType : byte
{
    Unknown = 0,
    Double = 1, Float = 2, Int64 = 3, Uint64 = 4, Int32 = 5, Fixed64 = 6, Fixed32 = 7, Bool = 8,
    String = 9, Group = 10, Message = 11, Bytes = 12, Uint32 = 13, Enum = 14, Sfixed32 = 15,
    Sfixed64 = 16, Sint32 = 17, Sint64 = 18,
}

/// <summary>The wire types, with 6 standing for "no wire type" (a field of unknown type expects it).</summary>
internal enum PbWireType : byte
{
    Varint = 0, Fixed64 = 1, Bytes = 2, GroupStart = 3, GroupEnd = 4, Fixed32 = 5, None = 6,
}

/// <summary>Names, wire types and format letters of the field types, as the library spells them.</summary>
internal static class PbTypes
{
    const int Count = 19;

    static readonly string[] s_names =
    [
        "<unknown>", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool",
        "string", "group", "message", "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    ];

    // The letter each type has in pack and unpack formats; message has 'S' and no letter reads a message.
    const string Letters = "!FfIUiXxbtgSsuvyYjJ";

    static readonly string[] s_wireNames = ["varint", "64bit", "bytes", "gstart", "gend", "32bit"];

    public static string Name(PbFieldType type) => (int)type < Count ? s_names[(int)type] : "<unknown>";

    public static string WireName(int wire) => wire is >= 0 and < 6 ? s_wireNames[wire] : "<unknown>";

    public static PbWireType WireOf(PbFieldType type) => type switch
    {
        PbFieldType.Double or PbFieldType.Fixed64 or PbFieldType.Sfixed64 => PbWireType.Fixed64,
        PbFieldType.Float or PbFieldType.Fixed32 or PbFieldType.Sfixed32 => PbWireType.Fixed32,
        PbFieldType.String or PbFieldType.Bytes or PbFieldType.Message => PbWireType.Bytes,
        PbFieldType.Group => PbWireType.GroupStart,
        PbFieldType.Unknown => PbWireType.None,
        _ => PbWireType.Varint,
    };

    public static bool IsPackable(PbFieldType type) => type is not (PbFieldType.String or PbFieldType.Bytes
        or PbFieldType.Message or PbFieldType.Group or PbFieldType.Unknown);

    /// <summary>The type a format letter stands for, or Unknown.</summary>
    public static PbFieldType OfLetter(char letter)
    {
        int i = Letters.IndexOf(letter, 1);
        return i < 0 ? PbFieldType.Unknown : (PbFieldType)i;
    }

    public static char LetterOf(PbFieldType type) => Letters[(int)type];

    /// <summary>The type of a name ("int32", "string", ...), or Unknown.</summary>
    public static PbFieldType OfName(ReadOnlySpan<char> name)
    {
        for (int i = 1; i < Count; i++)
            if (name.SequenceEqual(s_names[i])) return (PbFieldType)i;
        return PbFieldType.Unknown;
    }

    /// <summary>The wire type of a wire name ("varint", "64bit", ...), or -1.</summary>
    public static int OfWireName(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < s_wireNames.Length; i++)
            if (name.SequenceEqual(s_wireNames[i])) return i;
        return -1;
    }
}
