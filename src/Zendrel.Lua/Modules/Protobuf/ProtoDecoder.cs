/*
 * Walks protobuf wire data tag by tag and builds the matching Lua table straight on the Lua stack,
 * with a ProtoRegistry resolving field types, message types and enum names. DecodeFields is the
 * centre: it hands each known field to DecodeField, which stores a singular value or adds to a
 * list or map, and PushValue calls back into DecodeFields for nested messages and groups. The
 * helpers communicate through the Lua stack, so each one has to leave it at the height its caller
 * counts on. Tables are addressed by absolute stack index, which stays valid while values are
 * pushed above them.
 */
using System.Runtime.InteropServices;
using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Bytes that do not form a message of the expected type.</summary>
internal sealed class ProtoDataException(string message) : Exception(message);

/// <summary>
/// Parses message bytes of a loaded type into a Lua table: fields by name, enums by name, repeated
/// fields as lists (packed or not), maps as tables; unknown fields are skipped. Singular proto3
/// scalars that are absent get their default value.
/// </summary>
internal sealed class ProtoDecoder(KeraLua.Lua lua, ProtoRegistry registry)
{
    /// <summary>
    /// Leaves one table on the stack when it succeeds; when it throws, whatever was pushed so far
    /// is still there. Broken data surfaces either as ProtoDataException or as the stream's own
    /// InvalidProtocolBufferException.
    /// </summary>
    public void Decode(ProtoMessage type, byte[] data)
    {
        var input = new CodedInputStream(data);
        DecodeFields(input, type, 1, endGroup: 0);
    }

    /// <summary>Pushes a table with the fields read up to the end of the input, or up to the given end-group field.</summary>
    private void DecodeFields(CodedInputStream input, ProtoMessage type, int depth, int endGroup)
    {
        // The depth is counted here because each nested value gets a new CodedInputStream, which
        // knows nothing of the levels around it. The outermost message is level 1.
        if (depth > ProtoWire.MaxDepth)
            throw new ProtoDataException($"message '{type.FullName}' nested too deeply");
        // Covers this level only, as nested calls reserve their own slots. The deepest use is a
        // map entry: table, map, entry table, key and value make 5.
        if (!lua.CheckStack(6))
            throw new InvalidOperationException("stack overflow");
        lua.NewTable();
        var table = lua.GetTop();
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var number = WireFormat.GetTagFieldNumber(tag);
            var wireType = WireFormat.GetTagWireType(tag);
            if ((int)wireType > (int)WireFormat.WireType.Fixed32)
                throw new ProtoDataException($"invalid wire type {(int)wireType}");
            // Must come before the lookup by number, since SkipLastField throws on an end-group
            // tag. Outside a group endGroup is 0, which no valid field number equals, so a stray
            // end tag is rejected.
            if (wireType == WireFormat.WireType.EndGroup)
            {
                if (number != endGroup)
                    throw new ProtoDataException("unexpected end-group tag");
                // Marks the group as closed; a value other than 0 after the loop means the input
                // ended first.
                endGroup = 0;
                break;
            }
            if (!type.ByNumber.TryGetValue(number, out var field))
            {
                input.SkipLastField();
                continue;
            }
            DecodeField(input, table, field, wireType, depth);
        }
        if (endGroup != 0)
            throw new ProtoDataException("group not closed");
        if (type.IsProto3)
            SetDefaults(type, table);
    }

    private void DecodeField(CodedInputStream input, int table, ProtoField field, WireFormat.WireType wireType, int depth)
    {
        var fieldType = registry.TypeOf(field);
        var expected = ProtoWire.WireTypeOf(fieldType);
        // A repeated packable field is accepted in both forms, whichever way it was declared:
        // repeated int32 may come as single varints or as one length-delimited block.
        var packed = field.IsRepeated && ProtoField.IsPackable(fieldType) && wireType == WireFormat.WireType.LengthDelimited;
        if (wireType != expected && !packed)
        {
            input.SkipLastField();
            return;
        }
        if (!field.IsRepeated)
        {
            // RawSet takes the name and value off the stack and overwrites, so the last occurrence
            // of a singular field wins; a message's earlier table is replaced whole.
            lua.PushBuffer(field.NameBytes);
            PushValue(input, field, fieldType, depth);
            lua.RawSet(table);
            return;
        }

        var container = Container(table, field);
        if (fieldType == FieldType.Message && registry.MessageOf(field).IsMapEntry)
        {
            DecodeMapEntry(input, container, registry.MessageOf(field), depth);
        }
        else if (packed)
        {
            // A list may be split over several blocks, or mix both forms; Container returns the
            // same table each time, so the values go on after those already read.
            var values = Nested(input);
            while (!values.IsAtEnd)
                Append(values, container, field, fieldType, depth);
        }
        else
        {
            Append(input, container, field, fieldType, depth);
        }
        lua.Pop(1);
    }

    /// <summary>Pushes the list or map table of a repeated field, creating it on first use.</summary>
    private int Container(int table, ProtoField field)
    {
        // RawGet swaps the name for the stored value. If that is no table, a new one is stored
        // through a copy, so that the table itself stays on top for the caller to pop.
        lua.PushBuffer(field.NameBytes);
        if (lua.RawGet(table) == LuaType.Table)
            return lua.GetTop();
        lua.Pop(1);
        lua.NewTable();
        lua.PushBuffer(field.NameBytes);
        lua.PushCopy(-2);
        lua.RawSet(table);
        return lua.GetTop();
    }

    private void Append(CodedInputStream input, int list, ProtoField field, FieldType type, int depth)
    {
        PushValue(input, field, type, depth);
        // The length is taken before the store, so with 2 values in the list the next goes to
        // index 3.
        lua.RawSetInteger(list, (long)lua.RawLen(list) + 1);
    }

    /// <summary>
    /// On the wire a map is a repeated message with the key as field 1 and the value as field 2, so
    /// each call sets one pair and a later equal key overwrites. The entry counts as a nesting
    /// level, which puts a message value two levels below the map's owner.
    /// </summary>
    private void DecodeMapEntry(CodedInputStream input, int map, ProtoMessage entry, int depth)
    {
        var keyField = entry.ByNumber.GetValueOrDefault(1) ?? throw new InvalidOperationException($"map entry '{entry.FullName}' has no key");
        var valueField = entry.ByNumber.GetValueOrDefault(2) ?? throw new InvalidOperationException($"map entry '{entry.FullName}' has no value");
        DecodeFields(Nested(input), entry, depth + 1, endGroup: 0);
        var entryTable = lua.GetTop();
        // The order matters: the key must lie below the value for RawSet. A part the entry omits
        // gets its default, so an int32 to int32 entry holding just key 5 sets map[5] = 0.
        foreach (var part in new[] { keyField, valueField })
        {
            lua.PushBuffer(part.NameBytes);
            if (lua.RawGet(entryTable) == LuaType.Nil)
            {
                lua.Pop(1);
                // A message value becomes an empty table here, because storing nil would lose the
                // key.
                PushDefault(part, orEmptyTable: true);
            }
        }
        lua.RawSet(map);
        lua.Pop(1);
    }

    /// <summary>
    /// Pushes exactly one value. Unsigned 64-bit numbers keep their bits in Lua's signed integer,
    /// so 2^64-1 arrives as -1.
    /// </summary>
    private void PushValue(CodedInputStream input, ProtoField field, FieldType type, int depth)
    {
        switch (type)
        {
            case FieldType.Int32: lua.PushInteger(input.ReadInt32()); break;
            case FieldType.Int64: lua.PushInteger(input.ReadInt64()); break;
            case FieldType.Uint32: lua.PushInteger(input.ReadUInt32()); break;
            case FieldType.Uint64: lua.PushInteger((long)input.ReadUInt64()); break;
            case FieldType.Sint32: lua.PushInteger(input.ReadSInt32()); break;
            case FieldType.Sint64: lua.PushInteger(input.ReadSInt64()); break;
            case FieldType.Fixed32: lua.PushInteger(input.ReadFixed32()); break;
            case FieldType.Fixed64: lua.PushInteger((long)input.ReadFixed64()); break;
            case FieldType.Sfixed32: lua.PushInteger(input.ReadSFixed32()); break;
            case FieldType.Sfixed64: lua.PushInteger(input.ReadSFixed64()); break;
            case FieldType.Bool: lua.PushBoolean(input.ReadBool()); break;
            case FieldType.Float: lua.PushNumber(input.ReadFloat()); break;
            case FieldType.Double: lua.PushNumber(input.ReadDouble()); break;
            // Strings are read as raw bytes too, so text that is not valid UTF-8 reaches the
            // script unchanged.
            case FieldType.String or FieldType.Bytes: lua.PushBuffer(input.ReadBytes().ToByteArray()); break;
            case FieldType.Enum: PushEnum(field, input.ReadEnum()); break;
            case FieldType.Message:
                DecodeFields(Nested(input), registry.MessageOf(field), depth + 1, endGroup: 0);
                break;
            case FieldType.Group:
                // A group has no length prefix, so it is read from the same stream until the end
                // tag with its own field number.
                DecodeFields(input, registry.MessageOf(field), depth + 1, endGroup: field.Number);
                break;
            default:
                throw new InvalidOperationException($"field '{field.Name}' has an unsupported type");
        }
    }

    /// <summary>Reads a length-delimited field and returns a stream over its bytes.</summary>
    private static CodedInputStream Nested(CodedInputStream input)
    {
        // The outer stream is now past the value, and the returned one ends where the value ends,
        // which is what stops the loops over it. Using the ByteString's own array avoids a second
        // copy.
        var bytes = input.ReadBytes();
        return MemoryMarshal.TryGetArray(bytes.Memory, out var segment)
            ? new CodedInputStream(segment.Array!, segment.Offset, segment.Count)
            : new CodedInputStream(bytes.ToByteArray());
    }

    private void PushEnum(ProtoField field, int number)
    {
        // A number the enum does not name, or an enum that is not found, is pushed as the plain
        // number, so no data is lost.
        if (registry.EnumOf(field)?.ByNumber.GetValueOrDefault(number) is { } name)
            LuaNative.PushText(lua, name);
        else
            lua.PushInteger(number);
    }

    /// <summary>
    /// Runs after all fields are read and fills only what is still nil, so a decoded false or 0
    /// stays. Fields with presence and repeated fields are left absent, letting scripts tell that
    /// they were not sent.
    /// </summary>
    private void SetDefaults(ProtoMessage type, int table)
    {
        foreach (var field in type.Fields)
        {
            if (field.HasPresence || field.IsRepeated)
                continue;
            lua.PushBuffer(field.NameBytes);
            if (lua.RawGet(table) == LuaType.Nil)
            {
                lua.Pop(1);
                lua.PushBuffer(field.NameBytes);
                PushDefault(field, orEmptyTable: false);
                lua.RawSet(table);
            }
            else
            {
                lua.Pop(1);
            }
        }
    }

    private void PushDefault(ProtoField field, bool orEmptyTable)
    {
        var type = registry.TypeOf(field);
        switch (type)
        {
            case FieldType.Bool: lua.PushBoolean(false); break;
            case FieldType.Float or FieldType.Double: lua.PushNumber(0); break;
            case FieldType.String or FieldType.Bytes: lua.PushBuffer([]); break;
            case FieldType.Enum: PushEnum(field, 0); break;
            case FieldType.Message or FieldType.Group when orEmptyTable: lua.NewTable(); break;
            case var integral when ProtoWire.IsIntegral(integral): lua.PushInteger(0); break;
            // Storing this nil in SetDefaults leaves the field absent.
            default: lua.PushNil(); break;
        }
    }
}
