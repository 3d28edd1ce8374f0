/*
 * Walks a Lua value recursively on the Lua stack and appends its JSON form to a growing byte
 * buffer. EncodeAndPush starts the walk, EncodeValue picks a writer by type, and EncodeTable
 * chooses between array and object, whose writers call EncodeValue again for their elements.
 * Output collects in _buffer and _length, with Reserve making room before bytes are stored. Create
 * a new encoder for each call, since _length is not reset and the buffer may already be back in
 * the pool.
 */
using System.Buffers;
using System.Buffers.Text;
using System.Text;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Serialises the Lua value at a stack index to JSON text. With the keep-buffer setting the text is
/// written into a buffer from the shared pool, which keeps it for the next call; without it, into one of its own.</summary>
internal sealed class JsonEncoder(IntPtr l, JsonConfig config)
{
    private const int TLightUserData = 2;
    /// <summary>
    /// Indexed by byte value; an empty entry means the byte is copied as it is, as for bytes from
    /// 0x80 up.
    /// </summary>
    private static readonly byte[][] Escapes = BuildEscapes();
    private byte[] _buffer = [];
    private int _length;

    /// <summary>Encodes the value at <paramref name="index"/> and pushes the text as a Lua string.</summary>
    public void EncodeAndPush(int index)
    {
        try
        {
            // The index is made absolute because the walk pushes keys and values, which would
            // shift a relative one.
            EncodeValue(AbsIndex(l, index), 0);
            PushBytes(l, _buffer.AsSpan(0, _length));
        }
        finally
        {
            // Also runs when encoding throws. The empty starting array was not rented, so it is
            // not returned.
            if (config.KeepBuffer && _buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(_buffer);
        }
    }

    private void EncodeValue(int index, int depth)
    {
        switch (lua_type(l, index))
        {
            case TNil:
                Write("null"u8);
                break;
            case TBoolean:
                Write(lua_toboolean(l, index) != 0 ? "true"u8 : "false"u8);
                break;
            case TNumber:
                WriteNumber(index);
                break;
            case TString:
                WriteString(ToBytes(l, index));
                break;
            case TTable:
                EncodeTable(index, depth + 1);
                break;
            // JsonModule exposes a null light userdata as its null field, so a script can put null
            // inside a table, where nil would mean an absent key.
            case TLightUserData when lua_touserdata(l, index) == IntPtr.Zero:
                Write("null"u8);
                break;
            default:
                throw Unserialisable(index, "type not supported");
        }
    }

    private void EncodeTable(int index, int depth)
    {
        // A top-level table has depth 1, so a limit of 1 accepts {} and refuses {{}}.
        if (depth > config.EncodeMaxDepth)
            throw new InvalidOperationException($"Cannot serialise, excessive nesting ({depth})");
        // An open table keeps up to a key and a value on the Lua stack while its children are
        // encoded, and Lua does not grow the stack by itself.
        if (lua_checkstack(l, 3) == 0)
            throw new InvalidOperationException("Cannot serialise, stack overflow");

        var length = ArrayLength(index);
        if (length > 0 || (length == 0 && !config.EmptyTableAsObject))
            EncodeArray(index, length, depth);
        else
            EncodeObject(index, depth);
    }

    /// <summary>Array length when every key is a positive integer, -1 when it must be an object.</summary>
    private long ArrayLength(int index)
    {
        long max = 0, items = 0;
        lua_pushnil(l);
        while (lua_next(l, index) != 0)
        {
            // lua_next needs the key left on the stack to find the next entry, so just the value
            // is dropped here.
            Pop(l, 1);
            var key = lua_isinteger(l, -1) != 0 ? lua_tointegerx(l, -1, out _) : 0;
            if (key < 1)
            {
                // Leaving the loop early leaves the key on the stack; a finished lua_next has
                // popped it already.
                Pop(l, 1);
                return -1;
            }
            max = Math.Max(max, key);
            items++;
        }
        // With ratio 2 and safe length 10, keys 1, 2 and 30 are sparse, as 30 > 3 * 2 and 30 > 10,
        // while a lone key 10 is not. Ratio 0 turns the check off.
        if (config.SparseRatio > 0 && max > items * config.SparseRatio && max > config.SparseSafe)
        {
            if (!config.SparseConvert)
                throw Unserialisable(index, "excessively sparse array");
            return -1;
        }
        return max;
    }

    private void EncodeArray(int index, long length, int depth)
    {
        Write("["u8);
        for (long i = 1; i <= length; i++)
        {
            if (i > 1)
                Write(","u8);
            // Missing elements read as nil and are written as null: keys 1 and 3 give three
            // elements.
            lua_rawgeti(l, index, i);
            EncodeValue(lua_gettop(l), depth);
            Pop(l, 1);
        }
        Write("]"u8);
    }

    private void EncodeObject(int index, int depth)
    {
        Write("{"u8);
        var first = true;
        lua_pushnil(l);
        while (lua_next(l, index) != 0)
        {
            if (!first)
                Write(","u8);
            first = false;
            switch (lua_type(l, -2))
            {
                case TString:
                    WriteString(ToBytes(l, -2));
                    break;
                case TNumber:
                    Write("\""u8);
                    WriteNumber(lua_gettop(l) - 1);
                    Write("\""u8);
                    break;
                default:
                    throw Unserialisable(-2, "table key must be a number or string");
            }
            Write(":"u8);
            EncodeValue(lua_gettop(l), depth);
            Pop(l, 1);
        }
        Write("}"u8);
    }

    private void WriteNumber(int index)
    {
        if (lua_isinteger(l, index) != 0)
        {
            // The longest value, -9223372036854775808, takes 20 bytes.
            Reserve(20);
            Utf8Formatter.TryFormat(lua_tointegerx(l, index, out _), _buffer.AsSpan(_length), out var written);
            _length += written;
            return;
        }
        var value = lua_tonumberx(l, index, out _);
        if (double.IsFinite(value))
        {
            Append(JsonNumber.FormatFloat(value, config.NumberPrecision));
            return;
        }
        switch (config.EncodeInvalidNumbers)
        {
            case InvalidNumbers.Write:
                Write(double.IsNaN(value) ? "NaN"u8 : value > 0 ? "Infinity"u8 : "-Infinity"u8);
                break;
            case InvalidNumbers.AsNull:
                Write("null"u8);
                break;
            default:
                throw Unserialisable(index, "must not be NaN or Infinity");
        }
    }

    private void WriteString(ReadOnlySpan<byte> text)
    {
        // Room for the quotes and the unescaped text; longer escapes get theirs in Write. Runs
        // between escapes are copied whole, so a"b is written as a, then \", then b.
        Reserve(text.Length + 2);
        _buffer[_length++] = (byte)'"';
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var escape = Escapes[text[i]];
            if (escape.Length == 0)
                continue;
            Write(text[start..i]);
            Write(escape);
            start = i + 1;
        }
        Write(text[start..]);
        Write("\""u8);
    }

    private void Append(string ascii)
    {
        Reserve(ascii.Length);
        _length += Encoding.ASCII.GetBytes(ascii, _buffer.AsSpan(_length));
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>
    /// Grows to at least double, so small writes do not copy each time: 250 bytes used of 256 with
    /// 10 more needed gives 512. The old array is returned after the copy, since the pool may hand
    /// it to other code at once.
    /// </summary>
    private void Reserve(int count)
    {
        if (_length + count <= _buffer.Length)
            return;
        var size = Math.Max(Math.Max(256, _buffer.Length * 2), _length + count);
        var grown = config.KeepBuffer ? ArrayPool<byte>.Shared.Rent(size) : new byte[size];
        _buffer.AsSpan(0, _length).CopyTo(grown);
        if (config.KeepBuffer && _buffer.Length > 0)
            ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = grown;
    }

    private InvalidOperationException Unserialisable(int index, string reason) =>
        new($"Cannot serialise {TypeName(l, index)}: {reason}");

    private static byte[][] BuildEscapes()
    {
        var escapes = new byte[256][];
        for (var i = 0; i < escapes.Length; i++)
            escapes[i] = i < 0x20 || i == 0x7f ? Encoding.ASCII.GetBytes($"\\u{i:x4}") : [];
        escapes['"'] = "\\\""u8.ToArray();
        escapes['\\'] = "\\\\"u8.ToArray();
        escapes['/'] = "\\/"u8.ToArray();
        escapes['\b'] = "\\b"u8.ToArray();
        escapes['\f'] = "\\f"u8.ToArray();
        escapes['\n'] = "\\n"u8.ToArray();
        escapes['\r'] = "\\r"u8.ToArray();
        escapes['\t'] = "\\t"u8.ToArray();
        return escapes;
    }
}
