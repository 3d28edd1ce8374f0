/*
 * Builds the Lua module tables and runs the functions in them. OpenJson, OpenSafe and New all go
 * through PushInstance, which places a JsonConfig in a Lua userdata and binds it to each function
 * of that table as upvalue 1. The delegates are static and shared by all instances, so a function
 * finds its instance's settings through Config on each call. Encode and Decode hand those settings
 * to JsonEncoder and JsonDecoder, while the option functions change them in place and return the
 * current value.
 */
using KeraLua;

namespace Zendrel.Lua.Modules.Json;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "cjson" module and its "cjson.safe" variant, whose encode and decode return nil and the error
/// text instead of raising. Each instance (including those made by <c>new</c>) has its own settings.
/// </summary>
public static unsafe class JsonModule
{
    public const string Name = "cjson";
    public const string SafeName = "cjson.safe";
    public const string Version = "2.1.0";

    /// <summary>
    /// Static fields keep the delegates reachable while Lua holds functions made from them; the
    /// garbage collector does not see references from native code.
    /// </summary>
    private static readonly LuaFunction EncodeFunction = Guard(Encode);
    private static readonly LuaFunction DecodeFunction = Guard(Decode);
    private static readonly LuaFunction NewFunction = Guard(New);
    private static readonly LuaFunction SparseArrayFunction = Guard(EncodeSparseArray);
    private static readonly LuaFunction EmptyTableFunction = Guard(l =>
        SwitchOption(l, "encode_empty_table_as_object", ref Config(l).EmptyTableAsObject));
    private static readonly LuaFunction KeepBufferFunction = Guard(l =>
        SwitchOption(l, "encode_keep_buffer", ref Config(l).KeepBuffer));
    private static readonly LuaFunction DecodeInvalidFunction = Guard(l =>
        SwitchOption(l, "decode_invalid_numbers", ref Config(l).DecodeInvalidNumbers));
    private static readonly LuaFunction EncodeInvalidFunction = Guard(EncodeInvalidNumbers);
    private static readonly LuaFunction EncodeDepthFunction = Guard(l =>
        IntegerOption(l, "encode_max_depth", ref Config(l).EncodeMaxDepth, 1, int.MaxValue));
    private static readonly LuaFunction DecodeDepthFunction = Guard(l =>
        IntegerOption(l, "decode_max_depth", ref Config(l).DecodeMaxDepth, 1, int.MaxValue));
    private static readonly LuaFunction PrecisionFunction = Guard(l =>
        IntegerOption(l, "encode_number_precision", ref Config(l).NumberPrecision, 1, 14));

    /// <summary>Pushes a fresh "cjson" table.</summary>
    public static int OpenJson(IntPtr luaState)
    {
        PushInstance(KeraLua.Lua.FromIntPtr(luaState), safe: false);
        return 1;
    }

    /// <summary>Pushes a fresh "cjson.safe" table.</summary>
    public static int OpenSafe(IntPtr luaState)
    {
        PushInstance(KeraLua.Lua.FromIntPtr(luaState), safe: true);
        return 1;
    }

    private static void PushInstance(KeraLua.Lua lua, bool safe)
    {
        lua.CreateTable(0, 16);
        // Userdata memory comes uninitialised, so the defaults are stored before any function can
        // read it.
        var config = (JsonConfig*)lua.NewUserData(sizeof(JsonConfig));
        *config = JsonConfig.Default(safe);
        var configIndex = lua.GetTop();

        SetConfigured(lua, configIndex, "encode", EncodeFunction, soft: safe);
        SetConfigured(lua, configIndex, "decode", DecodeFunction, soft: safe);
        SetConfigured(lua, configIndex, "new", NewFunction);
        SetConfigured(lua, configIndex, "encode_sparse_array", SparseArrayFunction);
        SetConfigured(lua, configIndex, "encode_empty_table_as_object", EmptyTableFunction);
        SetConfigured(lua, configIndex, "encode_max_depth", EncodeDepthFunction);
        SetConfigured(lua, configIndex, "decode_max_depth", DecodeDepthFunction);
        SetConfigured(lua, configIndex, "encode_number_precision", PrecisionFunction);
        SetConfigured(lua, configIndex, "encode_keep_buffer", KeepBufferFunction);
        SetConfigured(lua, configIndex, "encode_invalid_numbers", EncodeInvalidFunction);
        SetConfigured(lua, configIndex, "decode_invalid_numbers", DecodeInvalidFunction);
        // Drops the userdata from the stack, leaving the table on top for the fields below; the
        // functions keep the userdata alive through their upvalues.
        lua.Pop(1);

        lua.PushLightUserData(IntPtr.Zero);
        lua.SetField(-2, "null");
        LuaNative.PushText(lua, safe ? SafeName : Name);
        lua.SetField(-2, "_NAME");
        LuaNative.PushText(lua, Version);
        lua.SetField(-2, "_VERSION");
    }

    /// <summary>
    /// Relies on the table lying directly below the userdata, which is why PushInstance creates
    /// them in that order. The copy pushed here is what becomes upvalue 1.
    /// </summary>
    private static void SetConfigured(KeraLua.Lua lua, int configIndex, string name, LuaFunction function, bool soft = false)
    {
        lua.PushCopy(configIndex);
        LuaNative.PushFunction(lua, function, 1, soft);
        lua.SetField(configIndex - 1, name);
    }

    /// <summary>A module function whose wrong arguments name it as the script called it ('?' from pcall), as C modules do.</summary>
    private static LuaFunction Guard(Func<KeraLua.Lua, int> body) => LuaNative.Guard(lua =>
    {
        // LuaArgumentException alone is renamed; other exceptions, such as the encoder's
        // InvalidOperationException, reach LuaNative.Guard unchanged.
        try
        {
            return body(lua);
        }
        catch (LuaArgumentException e)
        {
            throw e.CalledAs(LuaNative.CalledName(lua));
        }
    });

    /// <summary>
    /// Valid only inside a function pushed by SetConfigured, where upvalue 1 is the settings
    /// userdata. It returns a reference, so writing through the result changes the instance and not
    /// a copy.
    /// </summary>
    private static ref JsonConfig Config(KeraLua.Lua lua) =>
        ref *(JsonConfig*)lua.ToUserData(KeraLua.Lua.UpValueIndex(1));

    private static int Encode(KeraLua.Lua lua)
    {
        // An explicit nil counts as one argument and is encoded as null; no argument at all is an
        // error.
        if (lua.GetTop() != 1)
            throw new LuaArgumentException(1, "encode", "expected 1 argument");
        // The encoder receives a copy of the settings and leaves the text on top of the stack,
        // which is the one result returned.
        new JsonEncoder(lua.Handle, Config(lua)).EncodeAndPush(1);
        return 1;
    }

    private static int Decode(KeraLua.Lua lua)
    {
        if (lua.GetTop() != 1)
            throw new LuaArgumentException(1, "decode", "expected 1 argument");
        var text = LuaArgs.CheckBytes(lua, 1, "decode");
        ref var config = ref Config(lua);
        new JsonDecoder(lua, text, config.DecodeMaxDepth, config.DecodeInvalidNumbers).Decode();
        return 1;
    }

    private static int New(KeraLua.Lua lua)
    {
        // Only the Safe flag carries over: the new table starts from the defaults, not from this
        // instance's current settings.
        PushInstance(lua, Config(lua).Safe);
        return 1;
    }

    /// <summary>
    /// Takes convert, ratio and safe length in that order and returns all three. A nil or missing
    /// argument keeps its setting, so a call without arguments just reads them.
    /// </summary>
    private static int EncodeSparseArray(KeraLua.Lua lua)
    {
        CheckArgumentCount(lua, 3, "encode_sparse_array");
        ref var config = ref Config(lua);
        if (!lua.IsNoneOrNil(1))
            config.SparseConvert = BooleanOption(lua, 1, "encode_sparse_array");
        IntegerOption(lua, 2, "encode_sparse_array", ref config.SparseRatio, 0, int.MaxValue);
        IntegerOption(lua, 3, "encode_sparse_array", ref config.SparseSafe, 0, int.MaxValue);
        lua.SetTop(0);
        lua.PushBoolean(config.SparseConvert);
        lua.PushInteger(config.SparseRatio);
        lua.PushInteger(config.SparseSafe);
        return 3;
    }

    /// <summary>encode_invalid_numbers: on, off or "null"; returns the setting as given.</summary>
    private static int EncodeInvalidNumbers(KeraLua.Lua lua)
    {
        const string function = "encode_invalid_numbers";
        CheckArgumentCount(lua, 1, function);
        ref var config = ref Config(lua);
        if (!lua.IsNoneOrNil(1))
        {
            // The text "null" is tested first because BooleanOption would refuse it as an invalid
            // option. Otherwise true or "on" gives Write, and false or "off" gives Refuse.
            config.EncodeInvalidNumbers = lua.Type(1) == LuaType.String && LuaNative.ToText(lua, 1) == "null"
                ? InvalidNumbers.AsNull
                : BooleanOption(lua, 1, function) ? InvalidNumbers.Write : InvalidNumbers.Refuse;
        }
        lua.SetTop(0);
        if (config.EncodeInvalidNumbers == InvalidNumbers.AsNull)
            LuaNative.PushText(lua, "null");
        else
            lua.PushBoolean(config.EncodeInvalidNumbers == InvalidNumbers.Write);
        return 1;
    }

    /// <summary>A switch set by its one argument (a boolean, "on" or "off"); returns the setting.</summary>
    private static int SwitchOption(KeraLua.Lua lua, string function, ref bool setting)
    {
        CheckArgumentCount(lua, 1, function);
        if (!lua.IsNoneOrNil(1))
            setting = BooleanOption(lua, 1, function);
        lua.SetTop(0);
        lua.PushBoolean(setting);
        return 1;
    }

    /// <summary>A switch given as a boolean or as "on" / "off".</summary>
    private static bool BooleanOption(KeraLua.Lua lua, int index, string function)
    {
        var type = lua.Type(index);
        if (type == LuaType.Boolean)
            return lua.ToBoolean(index);
        // Numbers pass this test because Lua lets a number stand where a string is expected; 1
        // then fails below as invalid option '1' and not with a type error.
        if (type != LuaType.String && type != LuaType.Number)
            throw new LuaArgumentException(index, function, $"string expected, got {lua.TypeName(type)}");
        return LuaApi.ToText(lua.Handle, index) switch
        {
            "on" => true,
            "off" => false,
            var text => throw new LuaArgumentException(index, function, $"invalid option '{text}'"),
        };
    }

    private static int IntegerOption(KeraLua.Lua lua, string function, ref int setting, int min, int max)
    {
        CheckArgumentCount(lua, 1, function);
        IntegerOption(lua, 1, function, ref setting, min, max);
        lua.SetTop(0);
        lua.PushInteger(setting);
        return 1;
    }

    private static void IntegerOption(KeraLua.Lua lua, int index, string function, ref int setting, int min, int max)
    {
        if (lua.IsNoneOrNil(index))
            return;
        var value = LuaArgs.CheckInteger(lua, index, function);
        // The range is checked before the cast, so the conversion to int cannot lose digits, and a
        // refused value leaves the setting as it was. For encode_number_precision, 14 is accepted
        // and 15 throws.
        if (value < min || value > max)
            throw new LuaArgumentException(index, function, $"expected integer between {min} and {max}");
        setting = (int)value;
    }

    /// <summary>
    /// The error points at the first surplus argument: two arguments where one is allowed blames
    /// number 2. Fewer are accepted, since a missing one means no change.
    /// </summary>
    private static void CheckArgumentCount(KeraLua.Lua lua, int most, string function)
    {
        if (lua.GetTop() > most)
            throw new LuaArgumentException(most + 1, function, "found too many arguments");
    }
}
