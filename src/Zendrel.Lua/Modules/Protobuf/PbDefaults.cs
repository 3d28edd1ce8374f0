/*
 * Supplies the values that absent fields take, in two forms. Push and PushZero put a single
 * field's default on the Lua stack for the decoder to store, while PushTable collects a type's
 * defaults in one table that messages share as their metatable. Descriptor defaults arrive as text
 * and are parsed by the private PushText according to the field's type. A false result means that
 * nothing was pushed, and callers rely on this to keep the stack balanced.
 */
using System.Globalization;
using System.Text;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Default values of fields and the defaults table of a type (its own __index, so that it can serve
/// as the metatable of decoded messages).</summary>
internal static unsafe class PbDefaults
{
    static readonly byte[] s_index = "__index\0"u8.ToArray();

    /// <summary>Pushes the field's default: the descriptor's default value, or the zero value of a proto3
    /// field that has no presence; false (nothing pushed) when it has none.</summary>
    public static bool Push(IntPtr l, PbOptions options, PbField field)
    {
        if (field.IsRepeated) return false;
        // Text that does not parse gives false; there is no fallback to the zero value.
        if (field.DefaultValue != null) return PushText(l, options, field, field.DefaultValue);
        if (!field.SkipsDefault) return false;
        PushZero(l, options, field);
        return true;
    }

    /// <summary>Pushes the zero value of the field's type (nil for message types).</summary>
    public static void PushZero(IntPtr l, PbOptions options, PbField field)
    {
        // Exactly one value is pushed for every type, so callers can copy and pop it without a
        // check.
        switch (field.Type)
        {
            case PbFieldType.Bool: lua_pushboolean(l, 0); break;
            case PbFieldType.String or PbFieldType.Bytes: lua_pushlstring(l, null, 0); break;
            case PbFieldType.Float or PbFieldType.Double: lua_pushnumber(l, 0); break;
            case PbFieldType.Enum:
                // An enum's zero is the name of its value numbered 0, or the integer 0 when names
                // are off or no such value exists.
                if (!options.EnumAsValue && field.TypeRef?.FieldByNumber(0) is { } zero)
                    lua_pushlstring(l, zero.NamePointer, (nuint)zero.NameLength);
                else
                    lua_pushinteger(l, 0);
                break;
            case PbFieldType.Message or PbFieldType.Group or PbFieldType.Unknown: lua_pushnil(l); break;
            default: lua_pushinteger(l, 0); break;
        }
    }

    static bool PushText(IntPtr l, PbOptions options, PbField field, string text)
    {
        switch (field.Type)
        {
            case PbFieldType.Bool:
                if (text is not ("true" or "false")) return false;
                lua_pushboolean(l, text == "true" ? 1 : 0);
                return true;
            case PbFieldType.String or PbFieldType.Bytes:
                LuaApi.PushText(l, text);
                return true;
            case PbFieldType.Float or PbFieldType.Double:
                if (!TryParseReal(text, out double d)) return false;
                lua_pushnumber(l, d);
                return true;
            case PbFieldType.Enum:
                // Only a value name is accepted here, so a default written as a number gives
                // false.
                if (field.TypeRef?.FieldByName(text) is not { } value) return false;
                if (options.EnumAsValue) lua_pushinteger(l, value.Number);
                else lua_pushlstring(l, value.NamePointer, (nuint)value.NameLength);
                return true;
            case PbFieldType.Message or PbFieldType.Group or PbFieldType.Unknown:
                return false;
            default:
                if (!PbIntegers.TryParse(Encoding.UTF8.GetBytes(text), out long n)) return false;
                // Only the 64-bit unsigned types need the flag; a uint32 value fits a positive
                // long.
                bool unsigned = field.Type is PbFieldType.Uint64 or PbFieldType.Fixed64;
                PbIntegers.Push(l, n, unsigned, options.Int64);
                return true;
        }
    }

    static bool TryParseReal(string text, out double value)
    {
        switch (text)
        {
            // double.TryParse does not accept the short infinity spellings, so they are matched
            // first.
            case "inf": value = double.PositiveInfinity; return true;
            case "-inf": value = double.NegativeInfinity; return true;
            case "nan": value = double.NaN; return true;
        }
        // The invariant culture makes "1.5" parse alike under any system locale.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Pushes the type's defaults table, made (and kept for the VM) on first use.</summary>
    public static void PushTable(IntPtr l, PbContext context, PbType type)
    {
        int r = context.DefaultsRef(type);
        if (r != 0)
        {
            lua_rawgeti(l, RegistryIndex, r);
            return;
        }
        lua_createtable(l, 0, type.Fields.Count + 1);
        int table = lua_gettop(l);
        // An enum's Fields are its named values, which have no defaults, so its table holds only
        // __index.
        if (!type.IsEnum)
            foreach (var field in type.Fields)
                if (Push(l, context.Options, field))
                    lua_setfield(l, table, field.NamePointer);
        // With __index pointing at the table itself, a lookup of a missing field in a message
        // falls through to the default stored here.
        lua_pushvalue(l, table);
        fixed (byte* index = s_index) lua_setfield(l, table, index);
        // This copy is for SetDefaultsRef to keep; the first stays on the stack as the result, as
        // on the cached path above.
        lua_pushvalue(l, table);
        context.SetDefaultsRef(l, type);
    }
}
