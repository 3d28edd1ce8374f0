using System.Runtime.InteropServices;
using Google.Protobuf;
using KeraLua;

namespace Zendrel.Lua.Modules.Protobuf;

using LuaFunction = KeraLua.LuaFunction;

/// <summary>
/// The "pb" module: message types loaded from serialized FileDescriptorSets, and conversion between
/// Lua tables and protobuf bytes. Type names may be given with or without a leading ".".
/// </summary>
public static unsafe class PbModule
{
    public const string Name = "pb";

    private const string RegistryClass = "zendrel.pb.registry";

    private static readonly (string Name, LuaFunction Function)[] Functions =
    [
        ("load", LuaNative.Guard(Load)),
        ("encode", LuaNative.Guard(Encode)),
        ("decode", LuaNative.Guard(Decode)),
        ("clear", LuaNative.Guard(Clear)),
        ("type", LuaNative.Guard(TypeInfo)),
        ("enum", LuaNative.Guard(EnumValue)),
    ];

    private static readonly LuaFunction CollectFunction = LuaNative.Guard(Collect);

    /// <summary>Pushes the module table; its functions share one set of loaded types.</summary>
    public static int Open(IntPtr luaState)
    {
        var lua = KeraLua.Lua.FromIntPtr(luaState);
        lua.CreateTable(0, Functions.Length);
        var slot = (IntPtr*)lua.NewUserData(IntPtr.Size);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(new ProtoRegistry()));
        if (lua.NewMetaTable(RegistryClass))
        {
            lua.PushCFunction(CollectFunction);
            lua.SetField(-2, "__gc");
        }
        lua.SetMetaTable(-2);
        var registry = lua.GetTop();
        foreach (var (name, function) in Functions)
        {
            lua.PushCopy(registry);
            LuaNative.PushFunction(lua, function, 1);
            lua.SetField(registry - 1, name);
        }
        lua.Pop(1);
        return 1;
    }

    private static ProtoRegistry Registry(KeraLua.Lua lua) =>
        (ProtoRegistry)GCHandle.FromIntPtr(*(IntPtr*)lua.ToUserData(KeraLua.Lua.UpValueIndex(1))).Target!;

    private static int Load(KeraLua.Lua lua)
    {
        var data = LuaArgs.CheckBytes(lua, 1, "load");
        try
        {
            Registry(lua).Load(data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidOperationException)
        {
            lua.PushBoolean(false);
            LuaNative.PushText(lua, "invalid descriptor set: " + e.Message);
            return 2;
        }
        lua.PushBoolean(true);
        return 1;
    }

    private static int Encode(KeraLua.Lua lua)
    {
        var type = Registry(lua).Message(LuaArgs.CheckText(lua, 1, "encode"));
        if (lua.Type(2) != LuaType.Table)
            throw LuaArgs.Expected(lua, 2, "encode", "table");
        lua.PushBuffer(new ProtoEncoder(lua, Registry(lua)).Encode(type, 2));
        return 1;
    }

    private static int Decode(KeraLua.Lua lua)
    {
        var name = LuaArgs.CheckText(lua, 1, "decode");
        var type = Registry(lua).Message(name);
        var data = lua.IsNoneOrNil(2) ? [] : LuaArgs.CheckBytes(lua, 2, "decode");
        try
        {
            new ProtoDecoder(lua, Registry(lua)).Decode(type, data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or ProtoDataException)
        {
            throw new InvalidOperationException($"invalid bytes for type '{name}': {e.Message}");
        }
        return 1;
    }

    private static int Clear(KeraLua.Lua lua)
    {
        if (lua.IsNoneOrNil(1))
            Registry(lua).Clear();
        else
            Registry(lua).Remove(LuaArgs.CheckText(lua, 1, "clear"));
        return 0;
    }

    /// <summary>pb.type(name): full name, base name and kind ("message", "map" or "enum"), or nil.</summary>
    private static int TypeInfo(KeraLua.Lua lua)
    {
        var name = LuaArgs.CheckText(lua, 1, "type");
        var registry = Registry(lua);
        var (fullName, kind) = registry.FindMessage(name) is { } message
            ? (message.FullName, message.IsMapEntry ? "map" : "message")
            : registry.FindEnum(name) is { } enumType ? (enumType.FullName, "enum") : (null, null);
        if (fullName is null)
        {
            lua.PushNil();
            return 1;
        }
        LuaNative.PushText(lua, "." + fullName);
        LuaNative.PushText(lua, fullName[(fullName.LastIndexOf('.') + 1)..]);
        LuaNative.PushText(lua, kind!);
        return 3;
    }

    /// <summary>pb.enum(type, value): the number of a name or the name of a number, or nil.</summary>
    private static int EnumValue(KeraLua.Lua lua)
    {
        var enumType = Registry(lua).FindEnum(LuaArgs.CheckText(lua, 1, "enum"));
        if (lua.Type(2) == LuaType.String)
        {
            if (enumType is not null && enumType.ByName.TryGetValue(LuaNative.ToText(lua, 2), out var number))
                lua.PushInteger(number);
            else
                lua.PushNil();
            return 1;
        }
        var value = LuaArgs.CheckInteger(lua, 2, "enum");
        if (enumType is not null && value is >= int.MinValue and <= int.MaxValue
            && enumType.ByNumber.TryGetValue((int)value, out var name))
            LuaNative.PushText(lua, name);
        else
            lua.PushNil();
        return 1;
    }

    private static int Collect(KeraLua.Lua lua)
    {
        var slot = (IntPtr*)lua.ToUserData(1);
        if (slot != null && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }
}
