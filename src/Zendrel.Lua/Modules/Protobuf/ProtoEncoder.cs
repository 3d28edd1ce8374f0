/*
 * Turns a Lua table into protobuf bytes by walking the schema, not the table: each declared field
 * is looked up by name, so table keys that the schema does not name are ignored. Encode starts at
 * depth 1, WriteFields sends each value to EncodeMap, EncodeRepeated or WriteValue, and WriteValue
 * comes back to WriteFields for nested messages and groups. Values are handed on as absolute Lua
 * stack indices, and each step pops what it pushed before the next one starts. Unsuitable values
 * end the encoding with an InvalidOperationException that names the field.
 */
using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Serialises a Lua table as a message of a loaded type.</summary>
internal sealed class ProtoEncoder(KeraLua.Lua lua, ProtoRegistry registry)
{
    /// <summary>
    /// The index is made absolute because encoding pushes onto the stack; a relative -1 would soon
    /// point at a pushed key instead of the table.
    /// </summary>
    public byte[] Encode(ProtoMessage type, int table) => EncodeMessage(type, lua.AbsIndex(table), 1);

    private byte[] EncodeMessage(ProtoMessage type, int table, int depth)
    {
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer, leaveOpen: true);
        WriteFields(output, type, table, depth);
        // CodedOutputStream holds bytes back in its own buffer, so without the flush ToArray would
        // miss the tail of the message.
        output.Flush();
        return buffer.ToArray();
    }

    private void WriteFields(CodedOutputStream output, ProtoMessage type, int table, int depth)
    {
        // The outermost message is depth 1, so 100 levels pass and the 101st throws. This also
        // ends the recursion when a table of a self-referencing type contains itself.
        if (depth > ProtoWire.MaxDepth)
            throw new InvalidOperationException($"message '{type.FullName}' nested too deeply");
        if (!lua.CheckStack(4))
            throw new InvalidOperationException("stack overflow");
        foreach (var field in type.Fields)
        {
            lua.PushBuffer(field.NameBytes);
            // RawGet replaces the pushed key with the value, without running __index, and pushes
            // nil for a missing key. One slot is therefore taken in either case, which the single
            // Pop below relies on.
            if (lua.RawGet(table) != LuaType.Nil)
            {
                var value = lua.GetTop();
                var fieldType = registry.TypeOf(field);
                // The map test has to come first, since a map field is itself a repeated message
                // field and would otherwise be read as a list.
                if (field.IsRepeated && fieldType == FieldType.Message && registry.MessageOf(field).IsMapEntry)
                    EncodeMap(output, field, value, depth);
                else if (field.IsRepeated)
                    EncodeRepeated(output, field, fieldType, value, depth);
                else
                    WriteValue(output, field, fieldType, value, depth, tagged: true, skipDefault: !field.HasPresence);
            }
            lua.Pop(1);
        }
    }

    private void EncodeRepeated(CodedOutputStream output, ProtoField field, FieldType type, int list, int depth)
    {
        // The table check runs before RawLen, which would accept a string and return its byte
        // length. Elements 1 to this length are then read, and a nil among them fails as a wrong
        // type.
        var length = (long)lua.RawLen(CheckTable(field, list));
        if (length == 0)
            return;
        // IsPacked was worked out from the declared type, which is 0 when the descriptor only
        // names the type, and 0 counts as packable. Testing the resolved type keeps such message
        // fields out of the packed form.
        if (field.IsPacked && ProtoField.IsPackable(type))
        {
            // A packed run is one tag, the total byte length, then the bare values, so it is built
            // apart to learn its length. Int32 values 3 and 270 in field 4 give 22 03 03 8E 02.
            using var packed = new MemoryStream();
            var packedOutput = new CodedOutputStream(packed, leaveOpen: true);
            for (long i = 1; i <= length; i++)
                WriteElement(packedOutput, field, type, list, i, depth, tagged: false);
            packedOutput.Flush();
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            WriteLengthDelimited(output, packed.ToArray());
            return;
        }
        for (long i = 1; i <= length; i++)
            WriteElement(output, field, type, list, i, depth, tagged: true);
    }

    private void WriteElement(CodedOutputStream output, ProtoField field, FieldType type, int list, long i, int depth, bool tagged)
    {
        lua.RawGetInteger(list, i);
        // Defaults are kept here, because dropping a zero from a list would shift the elements
        // after it.
        WriteValue(output, field, type, lua.GetTop(), depth, tagged, skipDefault: false);
        lua.Pop(1);
    }

    /// <summary>
    /// Writes each pair as its own entry message with the key as field 1 and the value as field 2.
    /// Pairs follow the order of Next, which Lua leaves unspecified, so equal tables can give
    /// different bytes.
    /// </summary>
    private void EncodeMap(CodedOutputStream output, ProtoField field, int map, int depth)
    {
        var entry = registry.MessageOf(field);
        var keyField = entry.ByNumber.GetValueOrDefault(1) ?? throw new InvalidOperationException($"map entry '{entry.FullName}' has no key");
        var valueField = entry.ByNumber.GetValueOrDefault(2) ?? throw new InvalidOperationException($"map entry '{entry.FullName}' has no value");
        var keyType = registry.TypeOf(keyField);
        var valueType = registry.TypeOf(valueField);
        CheckTable(field, map);
        // A nil key starts the traversal; each Next pops the previous key and pushes the following
        // key and its value.
        lua.PushNil();
        while (lua.Next(map))
        {
            // Copies, so that converting a key to text cannot disturb the traversal.
            lua.PushCopy(-2);
            // The first copy moved the top, so the same -2 now means the value; the stack ends as
            // key, value, key copy, value copy.
            lua.PushCopy(-2);
            using var buffer = new MemoryStream();
            var entryOutput = new CodedOutputStream(buffer, leaveOpen: true);
            // The entry passes depth on unchanged, so it does not count as a level; only a message
            // held as its value does.
            WriteValue(entryOutput, keyField, keyType, lua.GetTop() - 1, depth, tagged: true, skipDefault: false);
            WriteValue(entryOutput, valueField, valueType, lua.GetTop(), depth, tagged: true, skipDefault: false);
            entryOutput.Flush();
            output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            WriteLengthDelimited(output, buffer.ToArray());
            // Drops both copies and the value but leaves the original key, which Next needs to go
            // on.
            lua.Pop(3);
        }
    }

    /// <summary>
    /// The tagged and skipDefault flags affect only scalars, strings and bytes; groups and messages
    /// are written with their tags even when empty. The index must be absolute, as nested tables
    /// are read through it while more values are pushed.
    /// </summary>
    private void WriteValue(CodedOutputStream output, ProtoField field, FieldType type, int index, int depth, bool tagged, bool skipDefault)
    {
        switch (type)
        {
            // A group is bounded by its start and end tags and has no length, so its fields go
            // straight to the same output.
            case FieldType.Group:
                output.WriteTag(field.Number, WireFormat.WireType.StartGroup);
                WriteFields(output, registry.MessageOf(field), CheckTable(field, index), depth + 1);
                output.WriteTag(field.Number, WireFormat.WireType.EndGroup);
                return;
            case FieldType.Message:
                // The child is encoded first because its length has to precede its bytes.
                var child = EncodeMessage(registry.MessageOf(field), CheckTable(field, index), depth + 1);
                output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
                WriteLengthDelimited(output, child);
                return;
            case FieldType.String or FieldType.Bytes:
                // Numbers are accepted and written as their Lua text. Lua does that conversion in
                // the stack slot itself, which matters to whoever owns the slot.
                if (lua.Type(index) is not (LuaType.String or LuaType.Number))
                    throw Expected(field, index, "string");
                var bytes = lua.ToBuffer(index, false)!;
                if (skipDefault && bytes.Length == 0)
                    return;
                Tag(output, field, type, tagged);
                WriteLengthDelimited(output, bytes);
                return;
            case FieldType.Bool:
                if (lua.Type(index) != LuaType.Boolean)
                    throw Expected(field, index, "boolean");
                var flag = lua.ToBoolean(index);
                if (skipDefault && !flag)
                    return;
                Tag(output, field, type, tagged);
                output.WriteBool(flag);
                return;
            case FieldType.Float or FieldType.Double:
                var number = lua.ToNumberX(index) ?? throw Expected(field, index, "number");
                // Negative zero compares equal to 0 but has a different bit pattern, so it is
                // still written.
                if (skipDefault && number == 0 && !double.IsNegative(number))
                    return;
                Tag(output, field, type, tagged);
                if (type == FieldType.Float)
                    output.WriteFloat((float)number);
                else
                    output.WriteDouble(number);
                return;
        }

        var integer = type == FieldType.Enum ? EnumNumber(field, index) : Integer(field, index);
        if (skipDefault && integer == 0)
            return;
        Tag(output, field, type, tagged);
        switch (type)
        {
            case FieldType.Int32 or FieldType.Enum: output.WriteInt32((int)integer); break;
            case FieldType.Int64: output.WriteInt64(integer); break;
            case FieldType.Uint32: output.WriteUInt32((uint)integer); break;
            // Lua integers are signed 64-bit, so a value above 2^63-1 arrives negative and the
            // cast gives its unsigned form: -1 becomes 18446744073709551615.
            case FieldType.Uint64: output.WriteUInt64((ulong)integer); break;
            // The sint types use zigzag, so -1 takes one byte, where WriteInt32 spends ten on a
            // negative number.
            case FieldType.Sint32: output.WriteSInt32((int)integer); break;
            case FieldType.Sint64: output.WriteSInt64(integer); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)integer); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)integer); break;
            case FieldType.Sfixed32: output.WriteSFixed32((int)integer); break;
            case FieldType.Sfixed64: output.WriteSFixed64(integer); break;
            default: throw new InvalidOperationException($"field '{field.Name}' has an unsupported type");
        }
    }

    private static void Tag(CodedOutputStream output, ProtoField field, FieldType type, bool tagged)
    {
        if (tagged)
            output.WriteTag(field.Number, ProtoWire.WireTypeOf(type));
    }

    /// <summary>
    /// WriteBytes adds the length prefix itself. The array is wrapped without a copy, so it must
    /// not change during the call.
    /// </summary>
    private static void WriteLengthDelimited(CodedOutputStream output, byte[] bytes) =>
        output.WriteBytes(UnsafeByteOperations.UnsafeWrap(bytes));

    /// <summary>
    /// The pattern covers both types before the &amp;&amp; applies. ToIntegerX then takes 3.0 and
    /// "12", but gives null for 1.5, which ends in the error.
    /// </summary>
    private long Integer(ProtoField field, int index) =>
        lua.Type(index) is LuaType.Number or LuaType.String && lua.ToIntegerX(index) is { } value
            ? value
            : throw Expected(field, index, "integer");

    private long EnumNumber(ProtoField field, int index)
    {
        if (lua.Type(index) != LuaType.String)
            return Integer(field, index);
        var name = LuaNative.ToText(lua, index);
        var enumType = registry.EnumOf(field);
        // Names are tried before numeric text, so "7" becomes 7 only if no value has that name.
        // When the enum is not loaded, numeric text is all that works; real numbers never get here
        // and are not checked against the enum.
        if (enumType is not null && enumType.ByName.TryGetValue(name, out var number))
            return number;
        if (lua.ToIntegerX(index) is { } numeric)
            return numeric;
        throw new InvalidOperationException($"field '{field.Name}': unknown enum value '{name}'");
    }

    private int CheckTable(ProtoField field, int index) =>
        lua.Type(index) == LuaType.Table ? index : throw Expected(field, index, "table");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private InvalidOperationException Expected(ProtoField field, int index, string expected) =>
        new($"field '{field.Name}': {expected} expected, got {lua.TypeName(lua.Type(index))}");
}
