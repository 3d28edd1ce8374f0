/*
 * Walks wire-format bytes with a WireReader and builds the matching Lua values on the Lua stack.
 * Message and Fields create or take the root table and hand it to DecodeInto, whose loop resolves
 * each tag to a PbField and passes it to Field. Field stores what Value pushes, and Value comes
 * back to DecodeInto through NewMessage for nested messages and groups. Once the input ends,
 * Finish fills in absent fields, and Hook may then replace the finished table. The methods
 * communicate through the Lua stack, so each must leave exactly the values its caller expects, and
 * tables are addressed by absolute index because pushes move the top.
 */
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// Turns message bytes into Lua tables: fields by name, enums by name (or number), repeated fields as
/// sequences (packed or not), maps as tables, the set oneof member's name under the oneof's name. Unknown
/// fields, and fields whose type was cleared, are skipped; a value that does not skip stops nothing, the
/// reading goes on after its tag. Absent fields get what the options say; hooks run on each decoded value.
/// Offsets in messages are 1-based positions in the input.
/// </summary>
internal sealed unsafe class PbDecoder(IntPtr l, PbContext context, byte* data)
{
    readonly PbOptions _options = context.Options;

    /// <summary>Decodes a whole message into a new table (or the table at <paramref name="target"/>) and pushes
    /// it, or what the type's hook returns for it.</summary>
    public void Message(ref WireReader r, PbType type, int target)
    {
        // A target of 0 asks for a new table. Otherwise the table is pushed again, so Hook
        // replaces only that copy and the caller's own slot keeps its value.
        bool fresh = target == 0;
        if (fresh) lua_createtable(l, 0, type.Fields.Count);
        else lua_pushvalue(l, target);
        target = lua_gettop(l);
        DecodeInto(ref r, type, target, fresh, depth: 1, endGroup: 0, finish: true);
        Hook(type, target);
    }

    /// <summary>Decodes into a new table without defaults, metatable or hook, as unpack reads its message.</summary>
    public void Fields(ref WireReader r, PbType type)
    {
        // The field count only presizes the hash part.
        lua_createtable(l, 0, type.Fields.Count);
        // With finish false only this outermost table goes without defaults; nested messages pass
        // through NewMessage, which finishes and hooks them as usual.
        DecodeInto(ref r, type, lua_gettop(l), fresh: true, depth: 1, endGroup: 0, finish: false);
    }

    /// <summary>Pushes the value an absent field has in unpack's results: its default, or a decoded empty
    /// message for message, map and repeated message fields; nil when the options give absent fields none.</summary>
    public void UnpackDefault(PbType owner, PbField field)
    {
        if (_options.DefaultsFor(owner) == PbDefaultsMode.None || field.TypeRef is { IsDead: true })
        {
            lua_pushnil(l);
            return;
        }
        // Tested before anything looks at IsRepeated, because maps and repeated messages also have
        // type Message here. Repeated scalars go on to PbDefaults.Push, which refuses them, and so
        // give nil.
        if (field.Type is PbFieldType.Message or PbFieldType.Group)
        {
            EmptyMessage(field.TypeRef!, 1);
            return;
        }
        if (!PbDefaults.Push(l, _options, field)) lua_pushnil(l);
    }

    /// <summary>
    /// Reads fields until the reader ends or, when endGroup is not 0, until the end tag with that
    /// number. The stack is back at its entry height on normal return; the result is what was
    /// stored in the table.
    /// </summary>
    void DecodeInto(ref WireReader r, PbType type, int table, bool fresh, int depth, int endGroup, bool finish)
    {
        if (depth > PbLimits.MaxDepth) throw new InvalidOperationException($"message '{type.FullName}' nested too deeply");
        // Each nesting level reserves its own slots for the open container and for the keys and
        // values in flight.
        if (lua_checkstack(l, 10) == 0) throw new InvalidOperationException("stack overflow");
        int count = type.Fields.Count;
        // One bit per field slot, set once the field has been read: 70 fields need (70 + 63) >> 6
        // = 2 words. Up to 1024 fields take at most 128 bytes of stack per level, which matters
        // because this method recurses.
        Span<ulong> seen = count <= 1024 ? stackalloc ulong[(count + 63) >> 6] : new ulong[(count + 63) >> 6];
        var open = new OpenContainer(lua_gettop(l));
        // Only a group can be left unclosed; a length-delimited message ends with its reader.
        bool closed = endGroup == 0;
        while (!r.AtEnd)
        {
            // A tag that cannot be read ends the loop without an error of its own, and the fields
            // read so far are kept. Inside a group, the closed check below then throws.
            if (!r.Varint(out ulong tag)) break;
            // The low three bits are the wire type and the rest is the field number: tag 18 is
            // wire type 2, field 2.
            int wire = (int)(tag & 7);
            ulong number = tag >> 3;
            if (wire == (int)PbWireType.GroupEnd && endGroup != 0 && number == (ulong)endGroup)
            {
                closed = true;
                break;
            }
            // A number beyond int range cannot name a field, so it is treated like an unknown one.
            var field = number <= int.MaxValue ? type.FieldByNumber((long)number) : null;
            if (field == null || field.TypeRef is { IsDead: true })
            {
                r.Skip(tag);
                continue;
            }
            int slot = field.Slot;
            // Slot 70 is bit 6 of word 1, since the shift count of a ulong uses only its low six
            // bits.
            bool again = slot < count && (seen[slot >> 6] & (1UL << slot)) != 0;
            if (slot < count) seen[slot >> 6] |= 1UL << slot;
            // On the first occurrence in a new table nothing can be stored under the name yet, so
            // Field may skip the lookup. A repeat has to look, in order to merge or append.
            Field(ref r, type, field, wire, table, fresh && !again, depth, ref open);
        }
        // Drops the open container; it is already stored in the message table, so only the stack
        // copy goes.
        lua_settop(l, open.Base);
        if (!closed) throw new InvalidOperationException($"group of type '{type.FullName}' is not closed");
        if (finish) Finish(type, table, fresh, seen, depth);
    }

    /// <summary>The list or map of the repeated field last read, kept on the stack while its elements follow each other.</summary>
    struct OpenContainer(int stackBase)
    {
        /// <summary>
        /// Stack height before the container is pushed; the container itself sits at Base + 1.
        /// </summary>
        public readonly int Base = stackBase;
        public PbField? Field;
        /// <summary>
        /// Index of the last list element written, so the next one goes to Count + 1.
        /// </summary>
        public long Count;
    }

    void Field(ref WireReader r, PbType type, PbField field, int wire, int table, bool fresh, int depth, ref OpenContainer open)
    {
        var kind = field.Type;
        // Taken after the tag and before the value, so an error points at the first byte of the
        // value.
        int offset = r.Position + 1;
        if (field.IsRepeated)
        {
            int container = Container(table, field, fresh, ref open);
            if (field.IsMap)
            {
                if (wire != (int)PbWireType.Bytes) throw Mismatch(field, kind, wire, offset);
                var entry = Enter(ref r);
                MapEntry(ref entry, field.TypeRef!, container, depth);
            }
            else if (wire == (int)PbWireType.Bytes && PbTypes.IsPackable(kind))
            {
                // Chosen by the wire type alone, without asking field.IsPacked, so packed and
                // unpacked runs of the same field may mix and append to one list. Three packed
                // values after two earlier ones land at indexes 3, 4 and 5.
                var packed = Enter(ref r);
                while (!packed.AtEnd)
                {
                    Value(ref packed, field, kind, depth);
                    lua_rawseti(l, container, ++open.Count);
                }
            }
            else if (wire == (int)PbTypes.WireOf(kind))
            {
                Value(ref r, field, kind, depth);
                lua_rawseti(l, container, ++open.Count);
            }
            else
            {
                throw Mismatch(field, kind, wire, offset);
            }
            return;
        }

        if (wire != (int)PbTypes.WireOf(kind)) throw Mismatch(field, kind, wire, offset);
        // Get leaves the old value on the stack. If it is a table it becomes the merge target; if
        // not, it is popped below before a new message is read. Groups do not merge: a later one
        // replaces the earlier.
        if (kind is PbFieldType.Message && !fresh && Get(table, field) == TTable)
        {
            // a message field seen again merges into the table it has
            var part = Enter(ref r);
            int existing = lua_gettop(l);
            DecodeInto(ref part, field.TypeRef!, existing, fresh: false, depth + 1, endGroup: 0, finish: true);
            // The hook runs again for the merged table, and its result is what Set stores.
            Hook(field.TypeRef!, existing);
        }
        else
        {
            if (kind is PbFieldType.Message && !fresh) Pop(l, 1);
            Value(ref r, field, kind, depth);
        }
        Set(table, field, fresh);
        // The value is stored first, then the oneof entry is updated; an index outside the type's
        // oneof names is ignored.
        if (field.OneofIndex >= 0 && field.OneofIndex < type.Oneofs.Count) SetOneof(type, field, table);
    }

    /// <summary>Pushes one value of the field's type read at the reader's position.</summary>
    void Value(ref WireReader r, PbField field, PbFieldType kind, int depth)
    {
        switch (kind)
        {
            case PbFieldType.Message:
            {
                var part = Enter(ref r);
                NewMessage(ref part, field.TypeRef!, depth + 1, 0);
                return;
            }
            case PbFieldType.Group:
                // A group has no length prefix, so it reads from the caller's reader itself and
                // stops at the end tag carrying the field's number.
                NewMessage(ref r, field.TypeRef!, depth + 1, field.Number);
                return;
            case PbFieldType.Enum:
            {
                int offset = r.Position + 1;
                if (!r.Varint(out ulong v)) throw new InvalidOperationException($"invalid varint value at offset {offset}");
                PushEnum(field.TypeRef, (long)v);
                // Enum hooks run here, while message hooks run in NewMessage, so callers of Value
                // need not run them.
                if (field.TypeRef != null) Hook(field.TypeRef, lua_gettop(l));
                return;
            }
            case PbFieldType.Unknown:
                throw new InvalidOperationException("unknown type <unknown> (0)");
            default:
                if (!PbScalars.TryPush(l, ref r, kind, _options.Int64, data)) throw ReadError(ref r, PbTypes.WireOf(kind));
                return;
        }
    }

    void NewMessage(ref WireReader r, PbType type, int depth, int endGroup)
    {
        lua_createtable(l, 0, type.Fields.Count);
        int table = lua_gettop(l);
        DecodeInto(ref r, type, table, fresh: true, depth, endGroup, finish: true);
        Hook(type, table);
    }

    /// <summary>
    /// Decodes zero bytes, so the table gets the same defaults, metatable and hook as a message
    /// that arrived empty.
    /// </summary>
    void EmptyMessage(PbType type, int depth)
    {
        var empty = new WireReader(default);
        NewMessage(ref empty, type, depth, 0);
    }

    /// <summary>
    /// Keeps two stack slots, key below value, which is the order lua_rawset pops them in. Key and
    /// value may come in either order, and a repeated one overwrites the earlier.
    /// </summary>
    void MapEntry(ref WireReader r, PbType entry, int map, int depth)
    {
        var keyField = entry.FieldByNumber(1);
        var valueField = entry.FieldByNumber(2);
        if (keyField == null || valueField == null)
            throw new InvalidOperationException($"map entry type '{entry.FullName}' has no key or value field");
        lua_pushnil(l);
        int keySlot = lua_gettop(l);
        lua_pushnil(l);
        while (!r.AtEnd)
        {
            if (!r.Varint(out ulong tag)) break;
            int wire = (int)(tag & 7);
            var part = (tag >> 3) switch { 1 => keyField, 2 => valueField, _ => null };
            if (part == null)
            {
                r.Skip(tag);
                continue;
            }
            var kind = part.Type;
            if (wire != (int)PbTypes.WireOf(kind)) throw Mismatch(part, kind, wire, r.Position + 1);
            Value(ref r, part, kind, depth + 1);
            // Moves the decoded value into its reserved slot, keeping the stack height constant
            // through the loop.
            lua_copy(l, -1, part == keyField ? keySlot : keySlot + 1);
            Pop(l, 1);
        }
        // An absent key becomes the zero of its type, such as 0 for an int32 key; Lua does not
        // accept nil as a table key.
        if (lua_type(l, keySlot) == TNil)
        {
            PbDefaults.PushZero(l, _options, keyField);
            lua_copy(l, -1, keySlot);
            Pop(l, 1);
        }
        // Without this, storing nil would drop the entry from the map instead of recording its
        // key.
        if (lua_type(l, keySlot + 1) == TNil)
        {
            if (valueField.Type is PbFieldType.Message or PbFieldType.Group) EmptyMessage(valueField.TypeRef!, depth + 1);
            else PbDefaults.PushZero(l, _options, valueField);
            lua_copy(l, -1, keySlot + 1);
            Pop(l, 1);
        }
        lua_rawset(l, map);
    }

    /// <summary>Gives absent fields what the options say, and the message its metatable.</summary>
    void Finish(PbType type, int table, bool fresh, ReadOnlySpan<ulong> seen, int depth)
    {
        var mode = _options.DefaultsFor(type);
        // Containers are set on the message itself even in Metatable mode, because the shared
        // defaults table never holds repeated fields.
        bool arrays = _options.DecodeDefaultArray || mode != PbDefaultsMode.None;
        // The depth test ends the chain for types that contain themselves: without it,
        // EmptyMessage and Finish would call each other until DecodeInto threw.
        bool messages = _options.DecodeDefaultMessage && depth < PbLimits.MaxDepth;
        var fields = type.Fields;
        for (int i = 0; i < fields.Count && (arrays || messages || mode == PbDefaultsMode.Values); i++)
        {
            // A oneof member that a later member cleared still has its bit set, so it gets no
            // default back.
            if (i < seen.Length * 64 && (seen[i >> 6] & (1UL << i)) != 0) continue;
            var field = fields[i];
            if (field.TypeRef is { IsDead: true }) continue;
            // A table that existed before may hold a value this input did not mention, and that
            // value wins over the default.
            if (!fresh)
            {
                bool present = Get(table, field) != TNil;
                Pop(l, 1);
                if (present) continue;
            }
            if (field.IsRepeated)
            {
                if (!arrays) continue;
                NewContainer(field);
            }
            else if (field.Type is PbFieldType.Message or PbFieldType.Group)
            {
                if (!messages) continue;
                EmptyMessage(field.TypeRef!, depth + 1);
            }
            else if (mode != PbDefaultsMode.Values || !PbDefaults.Push(l, _options, field))
            {
                continue;
            }
            Set(table, field, fresh);
        }
        if (mode == PbDefaultsMode.Metatable)
        {
            PbDefaults.PushTable(l, context, type);
            lua_setmetatable(l, table);
        }
    }

    /// <summary>
    /// Returns the stack index of the field's list or map. For fields arriving as a, b, a, the
    /// second a finds its stored table again and continues after its raw length.
    /// </summary>
    int Container(int table, PbField field, bool fresh, ref OpenContainer open)
    {
        if (open.Field == field) return open.Base + 1;
        lua_settop(l, open.Base);
        open.Field = field;
        if (!fresh && Get(table, field) == TTable)
        {
            open.Count = (long)lua_rawlen(l, -1);
            return open.Base + 1;
        }
        if (!fresh) Pop(l, 1);
        NewContainer(field);
        // Set pops one copy into the message while the other stays at Base + 1; both are the same
        // table, so elements added later show in the message.
        lua_pushvalue(l, -1);
        Set(table, field, fresh);
        open.Count = 0;
        return open.Base + 1;
    }

    void NewContainer(PbField field)
    {
        lua_createtable(l, 0, 0);
        // A reference of 0 means no metatable is configured for this kind of container.
        int meta = field.IsMap ? context.MapMetatable : context.ArrayMetatable;
        if (meta == 0) return;
        lua_rawgeti(l, RegistryIndex, meta);
        lua_setmetatable(l, -2);
    }

    void SetOneof(PbType type, PbField field, int table)
    {
        string oneof = type.Oneofs[field.OneofIndex];
        PushText(l, oneof);
        if (lua_rawget(l, table) == TString)
        {
            string previous = ToText(l, -1);
            // Clears the earlier member only if the stored name really belongs to the same oneof.
            // If a was read and then b, a is set to nil and the entry names b.
            if (previous != field.Name && type.FieldByName(previous) is { } other && other.OneofIndex == field.OneofIndex)
            {
                lua_pushlstring(l, other.NamePointer, (nuint)other.NameLength);
                lua_pushnil(l);
                lua_rawset(l, table);
            }
        }
        Pop(l, 1);
        PushText(l, oneof);
        lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
        lua_rawset(l, table);
    }

    void PushEnum(PbType? type, long value)
    {
        // The int round trip keeps large numbers from aliasing a name: 4294967296 would truncate
        // to 0, so it is pushed as a number instead.
        if (!_options.EnumAsValue && type != null && value == (int)value && type.FieldByNumber((int)value) is { } name)
            lua_pushlstring(l, name.NamePointer, (nuint)name.NameLength);
        else
            PbIntegers.Push(l, value, unsigned: true, _options.Int64);
    }

    /// <summary>Replaces the value at <paramref name="index"/> with what the type's decode hook returns, unless nil.</summary>
    void Hook(PbType type, int index)
    {
        if (!_options.Hooks) return;
        int hook = context.HookRef(type, encode: false);
        if (hook == 0) return;
        PbHooks.Call(l, hook, index);
    }

    /// <summary>Pushes the field's value from the table (raw) and returns its type.</summary>
    int Get(int table, PbField field)
    {
        lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
        return lua_rawget(l, table);
    }

    /// <summary>Pops the value on top into the field of the table: raw, or by the faster keyed set for a table made here.</summary>
    void Set(int table, PbField field, bool fresh)
    {
        // lua_setfield honours metamethods, which cannot matter for a new table, as Finish
        // attaches the metatable only after the last Set.
        if (fresh)
        {
            lua_setfield(l, table, field.NamePointer);
            return;
        }
        lua_pushlstring(l, field.NamePointer, (nuint)field.NameLength);
        // Turns value, key into the key, value order that lua_rawset needs.
        lua_rotate(l, -2, 1);
        lua_rawset(l, table);
    }

    /// <summary>
    /// The inner reader covers the same data with absolute bounds, so offsets in nested errors
    /// still count from the start of the whole input.
    /// </summary>
    static WireReader Enter(ref WireReader r)
    {
        if (!r.Bytes(out int start, out int length)) throw ReadError(ref r, PbWireType.Bytes);
        return new WireReader(r.Data, start, start + length);
    }

    static InvalidOperationException ReadError(ref WireReader r, PbWireType wire)
    {
        int offset = r.Position + 1;
        switch (wire)
        {
            case PbWireType.Bytes:
                // Reads the length again to tell an unreadable length from a payload shorter than
                // its length announces.
                var probe = r;
                if (!probe.Varint(out ulong length))
                    return new InvalidOperationException($"invalid bytes length: 0 (at offset {offset})");
                return new InvalidOperationException($"unfinished bytes (len {length} at offset {probe.Position + 1})");
            case PbWireType.Fixed32: return new InvalidOperationException($"invalid fixed32 value at offset {offset}");
            case PbWireType.Fixed64: return new InvalidOperationException($"invalid fixed64 value at offset {offset}");
            default: return new InvalidOperationException($"invalid varint value at offset {offset}");
        }
    }

    static InvalidOperationException Mismatch(PbField field, PbFieldType kind, int wire, int offset) =>
        new($"type mismatch for {(field.IsRepeated ? "repeated " : "")}field '{field.Name}' at offset {offset}, " +
            $"{PbTypes.WireName((int)PbTypes.WireOf(kind))} expected for type {PbTypes.Name(kind)}, got {PbTypes.WireName(wire)}");
}
