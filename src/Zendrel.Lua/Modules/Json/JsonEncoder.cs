using System.Buffers;
using System.Globalization;
using System.Text;
using KeraLua;

namespace Zendrel.Lua.Modules.Json;

/// <summary>Serialises the Lua value at a stack index to JSON text. With the keep-buffer setting the text is
/// written into a buffer from the shared pool, which keeps it for the next call; without it, into one of its own.</summary>
internal sealed class JsonEncoder(KeraLua.Lua lua, JsonConfig config)
{
    private static readonly byte[][] Escapes = BuildEscapes();
    private byte[] _buffer = [];
    private int _length;

    /// <summary>Encodes the value at <paramref name="index"/> and pushes the text as a Lua string.</summary>
    public void EncodeAndPush(int index)
    {
        try
        {
            EncodeValue(lua.AbsIndex(index), 0);
            LuaApi.PushBytes(lua.Handle, _buffer.AsSpan(0, _length));
        }
        finally
        {
            if (config.KeepBuffer && _buffer.Length > 0)
                ArrayPool<byte>.Shared.Return(_buffer);
        }
    }

    private void EncodeValue(int index, int depth)
    {
        switch (lua.Type(index))
        {
            case LuaType.Nil:
                Append("null");
                break;
            case LuaType.Boolean:
                Append(lua.ToBoolean(index) ? "true" : "false");
                break;
            case LuaType.Number:
                Append(FormatNumber(index));
                break;
            case LuaType.String:
                AppendString(lua.ToBuffer(index, false)!);
                break;
            case LuaType.Table:
                EncodeTable(index, depth + 1);
                break;
            case LuaType.LightUserData when lua.ToUserData(index) == IntPtr.Zero:
                Append("null");
                break;
            default:
                throw Unserialisable(index, "type not supported");
        }
    }

    private void EncodeTable(int index, int depth)
    {
        if (depth > config.EncodeMaxDepth)
            throw new InvalidOperationException($"Cannot serialise, excessive nesting ({depth})");
        if (!lua.CheckStack(3))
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
        lua.PushNil();
        while (lua.Next(index))
        {
            lua.Pop(1);
            if (!lua.IsInteger(-1) || lua.ToInteger(-1) < 1)
            {
                lua.Pop(1);
                return -1;
            }
            max = Math.Max(max, lua.ToInteger(-1));
            items++;
        }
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
        Append("[");
        for (long i = 1; i <= length; i++)
        {
            if (i > 1)
                Append(",");
            lua.RawGetInteger(index, i);
            EncodeValue(lua.GetTop(), depth);
            lua.Pop(1);
        }
        Append("]");
    }

    private void EncodeObject(int index, int depth)
    {
        Append("{");
        var first = true;
        lua.PushNil();
        while (lua.Next(index))
        {
            if (!first)
                Append(",");
            first = false;
            switch (lua.Type(-2))
            {
                case LuaType.String:
                    AppendString(lua.ToBuffer(-2, false)!);
                    break;
                case LuaType.Number:
                    Append("\"");
                    Append(FormatNumber(-2));
                    Append("\"");
                    break;
                default:
                    throw Unserialisable(-2, "table key must be a number or string");
            }
            Append(":");
            EncodeValue(lua.GetTop(), depth);
            lua.Pop(1);
        }
        Append("}");
    }

    private string FormatNumber(int index)
    {
        if (lua.IsInteger(index))
            return lua.ToInteger(index).ToString(CultureInfo.InvariantCulture);
        var value = lua.ToNumber(index);
        if (double.IsFinite(value))
            return JsonNumber.FormatFloat(value, config.NumberPrecision);
        return config.EncodeInvalidNumbers switch
        {
            InvalidNumbers.Write => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity",
            InvalidNumbers.AsNull => "null",
            _ => throw Unserialisable(index, "must not be NaN or Infinity"),
        };
    }

    private void AppendString(byte[] text)
    {
        Append("\"");
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var escape = Escapes[text[i]];
            if (escape.Length == 0)
                continue;
            Write(text.AsSpan(start, i - start));
            Write(escape);
            start = i + 1;
        }
        Write(text.AsSpan(start));
        Append("\"");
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
        new($"Cannot serialise {lua.TypeName(lua.Type(index))}: {reason}");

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
