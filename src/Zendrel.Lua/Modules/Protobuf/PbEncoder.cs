/*
 * Writes Lua tables to a WireWriter by walking the type's fields rather than the table's keys.
 * Message fetches each field's value and passes it to Field, which splits maps, lists and single
 * values and sends each element to Value. Value runs the encode hook, writes the tag and payload,
 * and calls Message again for nested messages and groups. Lengths are not known beforehand, so
 * BeginLength and EndLength must enclose the payload they measure. Values are passed by absolute
 * stack index, and each method restores the stack height before it returns normally.
 */
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>A value that cannot be encoded as its field says; pack reports it against its argument.</summary>
internal sealed class PbValueException(string message) : InvalidOperationException(message);

/// <summary>
/// Writes Lua tables as message bytes: fields in number order, keys that name no field ignored, proto3
/// scalars with their zero value left out (unless the options say to encode them), fields of cleared types
/// skipped. Encode hooks replace values of their type before they are written.
/// </summary>
internal sealed unsafe class PbEncoder(IntPtr l, PbContext context, WireWriter w)
{
    readonly PbOptions _options = context.Options;

    /// <summary>Writes the fields of the message table at <paramref name="table"/>.</summary>
    public void Message(PbType type, int table, int depth)
    {
        if (depth > PbLimits.MaxDepth) throw new InvalidOperationException($"message '{type.FullName}' nested too deeply");
        var fields = type.Fields;
        // Room for one value per field, since they stay until the end, plus working slots for
        // Field and Value.
        if (lua_checkstack(l, fields.Count + 10) == 0) throw new InvalidOperationException("stack overflow");
        int top = lua_gettop(l);
        // A table with a metatable is read raw; otherwise defaults reached through __index, as
        // decoded messages may have, would be written as if they had been set.
        bool raw = lua_getmetatable(l, table) != 0;
        if (raw) Pop(l, 1);
        // each value stays on the stack until the end of the message: one pop for them all
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            // Both ways of reading push exactly one value, nil included, so field i is at top + i
            // + 1: with top 3, the third field is at 6. This holds only while Field leaves the
            // stack as it found it.
            int found = raw ? RawGet(table, field) : lua_getfield(l, table, field.NamePointer);
            if (found != TNil) Field(field, top + i + 1, depth);
        }
        lua_settop(l, top);
    }

    /// <summary>Writes one field's value (a list for repeated fields, a table for maps) with its tags.</summary>
    public void Field(PbField field, int index, int depth)
    {
        if (field.TypeRef is { IsDead: true }) return;
        var kind = field.Type;
        // Maps are tested first because they also count as repeated.
        if (field.IsMap)
        {
            Map(field, index, depth);
            return;
        }
        if (!field.IsRepeated)
        {
            Value(field, kind, index, depth, tagged: true, skipDefault: field.SkipsDefault && !_options.EncodeDefaults);
            return;
        }
        CheckTable(field, index);
        long count = (long)lua_rawlen(l, index);
        // An empty list still writes its tag and a length here, whereas the unpacked form below
        // writes nothing at all.
        if (field.IsPacked)
        {
            w.Tag(field.Number, PbWireType.Bytes);
            int mark = w.BeginLength();
            for (long i = 1; i <= count; i++)
            {
                lua_rawgeti(l, index, i);
                // Zeros are kept inside lists, since leaving one out would shift the elements
                // after it. A nil hole is not skipped either: Value is called on it, and for
                // numbers and enums that ends in an error.
                Value(field, kind, lua_gettop(l), depth, tagged: false, skipDefault: false);
                Pop(l, 1);
            }
            w.EndLength(mark);
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            lua_rawgeti(l, index, i);
            Value(field, kind, lua_gettop(l), depth, tagged: true, skipDefault: false);
            Pop(l, 1);
        }
    }

    /// <summary>Runs the encode hook of a type on the value at <paramref name="index"/> (replaced by a non-nil result).</summary>
    public void Hook(PbType type, int index)
    {
        if (!_options.EncodeHooks) return;
        int hook = context.HookRef(type, encode: true);
        if (hook != 0) PbHooks.Call(l, hook, index);
    }

    void Map(PbField field, int index, int depth)
    {
        CheckTable(field, index);
        var entry = field.TypeRef!;
        var keyField = entry.FieldByNumber(1);
        var valueField = entry.FieldByNumber(2);
        if (keyField == null || valueField == null)
            throw new InvalidOperationException($"map entry type '{entry.FullName}' has no key or value field");
        // A nil key starts the traversal; each lua_next pops the key and pushes the next key and
        // value. The order of entries is that of lua_next and is not sorted.
        lua_pushnil(l);
        while (lua_next(l, index) != 0)
        {
            int top = lua_gettop(l);
            w.Tag(field.Number, PbWireType.Bytes);
            int mark = w.BeginLength();
            // Both parts are written even when zero, so an entry with key 0 and value 0 still
            // carries two fields.
            Value(keyField, keyField.Type, top - 1, depth + 1, tagged: true, skipDefault: false);
            Value(valueField, valueField.Type, top, depth + 1, tagged: true, skipDefault: false);
            w.EndLength(mark);
            // Drops the value but leaves the key, which the next lua_next call needs to continue.
            lua_settop(l, top - 1);
        }
    }

    /// <summary>
    /// Writes one value, with its tag if tagged is set. With skipDefault, a zero or empty scalar or
    /// enum writes neither tag nor payload; messages and groups ignore that flag.
    /// </summary>
    void Value(PbField field, PbFieldType kind, int index, int depth, bool tagged, bool skipDefault)
    {
        int restore = -1;
        if (field.TypeRef != null && _options.EncodeHooks)
        {
            restore = lua_gettop(l);
            // The hook works on a copy, so its result never overwrites the caller's slot, such as
            // the value Message still holds for the field.
            lua_pushvalue(l, index);
            index = lua_gettop(l);
            Hook(field.TypeRef, index);
        }
        switch (kind)
        {
            case PbFieldType.Message:
                CheckTable(field, index);
                if (tagged) w.Tag(field.Number, PbWireType.Bytes);
                // The length is written even without a tag, so an untagged message is still
                // delimited.
                int mark = w.BeginLength();
                Message(field.TypeRef!, index, depth + 1);
                w.EndLength(mark);
                break;
            case PbFieldType.Group:
                CheckTable(field, index);
                // The start and end tags are what delimit a group, so they are written whatever
                // tagged says.
                w.Tag(field.Number, PbWireType.GroupStart);
                Message(field.TypeRef!, index, depth + 1);
                w.Tag(field.Number, PbWireType.GroupEnd);
                break;
            case PbFieldType.Enum:
                ulong bits = PbScalars.Bits(PbFieldType.Enum, EnumNumber(field, index));
                // Tested after the hook and the name lookup, so a name whose number is 0 is left
                // out as well.
                if (skipDefault && bits == 0) break;
                if (tagged) w.Tag(field.Number, PbWireType.Varint);
                w.Varint(bits);
                break;
            case PbFieldType.Unknown:
                throw new PbValueException("unknown type <unknown> (0)");
            default:
                if (!PbScalars.TryRead(l, index, kind, out ulong value, out var bytes))
                    throw new PbValueException($"{PbScalars.Expected(kind)} expected for field '{field.Name}', got {TypeName(l, index)}");
                // Both parts must be empty: the number 0 and an empty string are left out, while
                // the string "0" has one byte and is written.
                if (skipDefault && value == 0 && bytes.Length == 0) break;
                if (tagged) w.Tag(field.Number, PbTypes.WireOf(kind));
                PbScalars.Write(w, kind, value, bytes);
                break;
        }
        if (restore >= 0) lua_settop(l, restore);
    }

    long EnumNumber(PbField field, int index)
    {
        int type = lua_type(l, index);
        // A string is tried as a value name first and as number text second, so "5" encodes 5
        // unless a value has that name.
        if (type == TString)
        {
            byte* p = StringBytes(l, index, out nuint length);
            var name = new ReadOnlySpan<byte>(p, (int)length);
            if (field.TypeRef?.FieldByName(name) is { } value) return value.Number;
            if (PbIntegers.TryParse(name, out long n)) return n;
            throw new PbValueException($"can not encode unknown enum '{ToText(l, index)}' at field '{field.Name}'");
        }
        // Numbers are not checked against the enum's values, so ones without a name can be encoded
        // too.
        if (PbIntegers.TryGet(l, index, out long number)) return number;
        throw new PbValueException($"number/string expected at enum field '{field.Name}', got {TypeName(l, index)}");
    }

    void CheckTable(PbField field, int index)
    {
        if (lua_type(l, index) != TTable)
            throw new PbValueException($"table expected at field '{field.Name}', got {TypeName(l, index)}");
    }

    int RawGet(int table, PbField field)
    {
        // Goes by pointer and length and bypasses metamethods; the key is replaced by the value,
        // so one slot is used.
        lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
        return lua_rawget(l, table);
    }
}
