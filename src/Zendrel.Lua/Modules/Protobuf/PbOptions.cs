namespace Zendrel.Lua.Modules.Protobuf;

internal enum PbInt64Mode : byte { Number, String, HexString }

/// <summary>How decoded messages get the values of absent fields.</summary>
internal enum PbDefaultsMode : byte
{
    /// <summary>As Values for proto3 types, as None for the others.</summary>
    Auto,
    None,
    /// <summary>Absent fields are set to their defaults.</summary>
    Values,
    /// <summary>The type's defaults table is the message's metatable.</summary>
    Metatable,
}

/// <summary>The settings pb.option changes, one set per VM.</summary>
internal sealed class PbOptions
{
    public bool EnumAsValue;
    public PbInt64Mode Int64;
    public PbDefaultsMode Defaults;
    public bool Hooks;
    public bool EncodeHooks;
    public bool EncodeDefaults;
    public bool DecodeDefaultArray;
    public bool DecodeDefaultMessage;

    /// <summary>The mode for a type, Auto resolved.</summary>
    public PbDefaultsMode DefaultsFor(PbType type) =>
        Defaults != PbDefaultsMode.Auto ? Defaults : type.IsProto3 ? PbDefaultsMode.Values : PbDefaultsMode.None;

    /// <summary>Applies an option by name; false when there is no such option.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            case "auto_default_values": Defaults = PbDefaultsMode.Auto; break;
            case "no_default_values": Defaults = PbDefaultsMode.None; break;
            case "use_default_values": Defaults = PbDefaultsMode.Values; break;
            case "use_default_metatable": Defaults = PbDefaultsMode.Metatable; break;
            case "enable_hooks": Hooks = true; break;
            case "disable_hooks": Hooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "encode_default_values": EncodeDefaults = true; break;
            case "no_encode_default_values": EncodeDefaults = false; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            // fields are always written in number order, so both spellings leave the output as it is
            case "encode_order" or "no_encode_order": break;
            default: return false;
        }
        return true;
    }
}
