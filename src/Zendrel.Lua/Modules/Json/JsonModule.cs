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

    private static readonly LuaFunction EncodeFunction = LuaNative.Guard(Encode);
    private static readonly LuaFunction DecodeFunction = LuaNative.Guard(Decode);
    private static readonly LuaFunction NewFunction = LuaNative.Guard(New);
    private static readonly LuaFunction SparseArrayFunction = LuaNative.Guard(EncodeSparseArray);
    private static readonly LuaFunction EmptyTableFunction = LuaNative.Guard(EncodeEmptyTableAsObject);
    private static readonly LuaFunction EncodeDepthFunction = LuaNative.Guard(l =>
        IntegerOption(l, "encode_max_depth", ref Config(l).EncodeMaxDepth, 1, int.MaxValue));
    private static readonly LuaFunction DecodeDepthFunction = LuaNative.Guard(l =>
        IntegerOption(l, "decode_max_depth", ref Config(l).DecodeMaxDepth, 1, int.MaxValue));
    private static readonly LuaFunction PrecisionFunction = LuaNative.Guard(l =>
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
        lua.CreateTable(0, 12);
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
        lua.Pop(1);

        lua.PushLightUserData(IntPtr.Zero);
        lua.SetField(-2, "null");
        LuaNative.PushText(lua, safe ? SafeName : Name);
        lua.SetField(-2, "_NAME");
        LuaNative.PushText(lua, Version);
        lua.SetField(-2, "_VERSION");
    }

    private static void SetConfigured(KeraLua.Lua lua, int configIndex, string name, LuaFunction function, bool soft = false)
    {
        lua.PushCopy(configIndex);
        LuaNative.PushFunction(lua, function, 1, soft);
        lua.SetField(configIndex - 1, name);
    }

    private static ref JsonConfig Config(KeraLua.Lua lua) =>
        ref *(JsonConfig*)lua.ToUserData(KeraLua.Lua.UpValueIndex(1));

    private static int Encode(KeraLua.Lua lua)
    {
        if (lua.GetTop() != 1)
            throw new LuaArgumentException(1, "encode", "expected 1 argument");
        var json = new JsonEncoder(lua, Config(lua)).Encode(1);
        lua.PushBuffer(json);
        return 1;
    }

    private static int Decode(KeraLua.Lua lua)
    {
        if (lua.GetTop() != 1)
            throw new LuaArgumentException(1, "decode", "expected 1 argument");
        var text = LuaArgs.CheckBytes(lua, 1, "decode");
        new JsonDecoder(lua, text, Config(lua).DecodeMaxDepth).Decode();
        return 1;
    }

    private static int New(KeraLua.Lua lua)
    {
        PushInstance(lua, Config(lua).Safe);
        return 1;
    }

    private static int EncodeSparseArray(KeraLua.Lua lua)
    {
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

    private static int EncodeEmptyTableAsObject(KeraLua.Lua lua)
    {
        ref var config = ref Config(lua);
        if (!lua.IsNoneOrNil(1))
            config.EmptyTableAsObject = BooleanOption(lua, 1, "encode_empty_table_as_object");
        lua.SetTop(0);
        lua.PushBoolean(config.EmptyTableAsObject);
        return 1;
    }

    /// <summary>A switch given as a boolean or as "on" / "off".</summary>
    private static bool BooleanOption(KeraLua.Lua lua, int index, string function)
    {
        if (lua.Type(index) == LuaType.Boolean)
            return lua.ToBoolean(index);
        var text = lua.Type(index) == LuaType.String ? LuaNative.ToText(lua, index) : null;
        return text switch
        {
            "on" => true,
            "off" => false,
            _ => throw new LuaArgumentException(index, function, $"invalid option '{text ?? lua.TypeName(lua.Type(index))}'"),
        };
    }

    private static int IntegerOption(KeraLua.Lua lua, string function, ref int setting, int min, int max)
    {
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
        if (value < min || value > max)
            throw new LuaArgumentException(index, function, $"expected integer between {min} and {max}");
        setting = (int)value;
    }
}
