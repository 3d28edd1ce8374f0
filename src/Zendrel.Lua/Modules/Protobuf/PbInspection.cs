using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>The pb functions that describe loaded types: types, type, fields, field, enum and typefmt.</summary>
internal static class PbInspection
{
    static readonly CFunction s_nextType = PbModule.Guard(NextType);
    static readonly CFunction s_nextField = PbModule.Guard(NextField);

    public static readonly (string Name, CFunction Function)[] Functions =
    [
        ("types", PbModule.Guard(Types)),
        ("type", PbModule.Guard(TypeInfo)),
        ("fields", PbModule.Guard(Fields)),
        ("field", PbModule.Guard(Field)),
        ("enum", PbModule.Guard(EnumValue)),
        ("typefmt", PbModule.Guard(TypeFormat)),
    ];

    /// <summary>pb.types(): an iterator over the loaded types giving name, base name and kind.</summary>
    static int Types(IntPtr l)
    {
        PushIterator(l, s_nextType);
        lua_pushnil(l);
        lua_pushnil(l);
        return 3;
    }

    static int NextType(IntPtr l)
    {
        string? previous = lua_type(l, 2) <= TNil ? null : ToText(l, 2);
        var type = PbContext.Of(l).Current.Next(previous);
        if (type == null) return 0;
        return PushType(l, type);
    }

    /// <summary>pb.type(name): the full name (with its leading dot), the base name and "message", "map" or "enum".</summary>
    static int TypeInfo(IntPtr l)
    {
        var type = PbContext.Of(l).Current.Find(PbModule.CheckName(l, 1, "type"));
        if (type == null) return 0;
        return PushType(l, type);
    }

    static int PushType(IntPtr l, PbType type)
    {
        PushText(l, "." + type.FullName);
        PushText(l, type.BaseName);
        PushText(l, type.IsEnum ? "enum" : type.IsMapEntry ? "map" : "message");
        return 3;
    }

    /// <summary>pb.fields(type): an iterator over the fields (as pb.field gives them) or the values of an enum (name, number).</summary>
    static int Fields(IntPtr l)
    {
        var type = PbModule.FindType(l, PbContext.Of(l), 1, "fields");
        PushIterator(l, s_nextField);
        PushText(l, "." + type.FullName);
        lua_pushnil(l);
        return 3;
    }

    static int NextField(IntPtr l)
    {
        var type = PbContext.Of(l).Current.Find(ToText(l, 1));
        if (type == null) return 0;
        int next = 0;
        if (lua_type(l, 2) > TNil)
        {
            var previous = type.FieldByName(ToText(l, 2));
            if (previous == null) return 0;
            next = previous.Slot + 1;
        }
        return next < type.Fields.Count ? PushField(l, type, type.Fields[next]) : 0;
    }

    /// <summary>pb.field(type, name or number): name, number, type name, default value, label, and the oneof's name
    /// and index (from 1) for a oneof member; name and number for an enum value.</summary>
    static int Field(IntPtr l)
    {
        var type = PbModule.FindType(l, PbContext.Of(l), 1, "field");
        var field = lua_type(l, 2) == TNumber
            ? type.FieldByNumber(PbIntegers.Check(l, 2))
            : type.FieldByName(PbModule.CheckName(l, 2, "field"));
        return field == null ? 0 : PushField(l, type, field);
    }

    static unsafe int PushField(IntPtr l, PbType type, PbField field)
    {
        lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
        lua_pushinteger(l, field.Number);
        if (type.IsEnum) return 2;
        PushText(l, field.TypeName);
        if (field.DefaultValue != null) PushText(l, field.DefaultValue);
        else lua_pushnil(l);
        PushText(l, field.Label);
        if (field.OneofIndex < 0 || field.OneofIndex >= type.Oneofs.Count) return 5;
        PushText(l, type.Oneofs[field.OneofIndex]);
        lua_pushinteger(l, field.OneofIndex + 1);
        return 7;
    }

    /// <summary>pb.enum(type, name or number): the number of a name or the name of a number, or nil.</summary>
    static unsafe int EnumValue(IntPtr l)
    {
        var type = PbContext.Of(l).Current.Find(PbModule.CheckName(l, 1, "enum"));
        if (lua_type(l, 2) == TString)
        {
            if (type?.FieldByName(ToText(l, 2)) is not { } named) return 0;
            lua_pushinteger(l, named.Number);
            return 1;
        }
        long number = PbIntegers.Check(l, 2);
        if (type?.FieldByNumber(number) is not { } value) return 0;
        lua_pushlstring(l, value.NamePointer, (nuint)value.NameLength);
        return 1;
    }

    /// <summary>pb.typefmt(x): the type name of a format letter, or the format of a type or wire type name
    /// ("message" for a loaded message type, "!" when there is none).</summary>
    static int TypeFormat(IntPtr l)
    {
        string name = PbModule.CheckName(l, 1, "typefmt");
        if (name.Length == 1)
        {
            var byLetter = PbTypes.OfLetter(name[0]);
            PushText(l, byLetter == PbFieldType.Unknown ? "!" : PbTypes.Name(byLetter));
            return 1;
        }
        var type = PbTypes.OfName(name);
        if (type != PbFieldType.Unknown)
        {
            PushText(l, PbTypes.LetterOf(type).ToString());
            return 1;
        }
        string format = PbTypes.OfWireName(name) switch
        {
            0 => "v",
            1 => "q",
            2 => "s",
            5 => "d",
            _ => PbContext.Of(l).Current.Find(name) is { } loaded ? loaded.IsEnum ? "v" : "message" : "!",
        };
        PushText(l, format);
        return 1;
    }

    static void PushIterator(IntPtr l, CFunction next)
    {
        PbContext.Push(l);
        LuaNative.PushFunction(KeraLua.Lua.FromIntPtr(l), next, 1);
    }
}
