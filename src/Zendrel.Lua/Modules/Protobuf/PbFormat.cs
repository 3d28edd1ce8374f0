using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// The format strings of buffer.pack and slice.unpack. Raw wire values: 'v' varint, 'd' 32-bit, 'q' 64-bit,
/// 's' length-delimited bytes, 'c' bytes as they are; typed values by the type letters of pb.typefmt
/// ('i' int32, 'I' int64, 'u', 'U', 'j', 'J', 'x', 'X', 'y', 'Y', 'f', 'F', 'b', 't'). pack also has
/// '(' ... ')' for a length-delimited group of values and '#' for putting a length before the bytes after an
/// offset; unpack has '@' (the position), '*' (go to a position) and '+' (move by some bytes).
/// </summary>
internal static unsafe class PbFormat
{
    /// <summary>Packs the arguments from <paramref name="arg"/> on by the format at <paramref name="format"/>.</summary>
    public static void Pack(IntPtr l, WireWriter w, int format, int arg, string function)
    {
        var fmt = ToBytes(l, format).ToArray();
        var marks = new Stack<int>();
        foreach (byte c in fmt)
        {
            switch ((char)c)
            {
                case ' ': continue;
                case '(':
                    marks.Push(w.BeginLength());
                    continue;
                case ')':
                    if (marks.Count == 0) throw new InvalidOperationException("unexpected ')' in format");
                    w.EndLength(marks.Pop());
                    continue;
                case 'v': w.Varint((ulong)PbIntegers.Check(l, arg++)); continue;
                case 'd': w.Fixed32((uint)PbIntegers.Check(l, arg++)); continue;
                case 'q': w.Fixed64((ulong)PbIntegers.Check(l, arg++)); continue;
                case 'c' or 's':
                {
                    using var bytes = PbBytes.Check(l, arg++, function);
                    if (c == 's') w.LengthDelimited(bytes.Span);
                    else w.Raw(bytes.Span);
                    continue;
                }
                case '#':
                    if (!w.PrefixLength(PbIntegers.Check(l, arg++))) throw new InvalidOperationException("encode bytes failed");
                    continue;
            }
            var type = PbTypes.OfLetter((char)c);
            if (type is PbFieldType.Unknown or PbFieldType.Message or PbFieldType.Group)
                throw new InvalidOperationException($"invalid formater: '{(char)c}'");
            if (!PbScalars.TryRead(l, arg, type, out ulong bits, out var value))
                throw new InvalidOperationException(
                    $"{PbScalars.Expected(type)} expected for type '{PbTypes.Name(type)}', got {PbBytes.Got(l, arg)}");
            PbScalars.Write(w, type, bits, value);
            arg++;
        }
        if (marks.Count > 0) throw new InvalidOperationException("unmatch '(' in format");
    }

    /// <summary>Unpacks values from the reader by the format and pushes them; returns how many. At the end of the
    /// bytes a value reads as nil and unpacking stops. <paramref name="start"/> is where '*' positions count from.</summary>
    public static int Unpack(IntPtr l, PbOptions options, ref WireReader r, byte* data, int start, ReadOnlySpan<byte> fmt, int arg)
    {
        int pushed = 0;
        foreach (byte c in fmt)
        {
            if (lua_checkstack(l, 2) == 0) throw new InvalidOperationException("too many results to unpack");
            switch ((char)c)
            {
                case ' ': continue;
                case '@':
                    lua_pushinteger(l, r.Position + 1);
                    pushed++;
                    continue;
                case '*' or '+':
                {
                    long to = PbIntegers.Check(l, arg++);
                    to = c == '*' ? start + to - 1 : r.Position + to;
                    r.Position = (int)Math.Clamp(to, start, r.End);
                    continue;
                }
            }
            int offset = r.Position + 1;
            bool ok;
            switch ((char)c)
            {
                case 'v':
                    if (r.AtEnd) return EndOfData(l, pushed);
                    ok = r.Varint(out ulong v);
                    if (ok) PbIntegers.Push(l, (long)v, true, options.Int64);
                    break;
                case 'd':
                    if (r.AtEnd) return EndOfData(l, pushed);
                    ok = r.Fixed32(out uint d);
                    if (ok) lua_pushinteger(l, d);
                    break;
                case 'q':
                    if (r.AtEnd) return EndOfData(l, pushed);
                    ok = r.Fixed64(out ulong q);
                    if (ok) PbIntegers.Push(l, (long)q, true, options.Int64);
                    break;
                case 's':
                    if (r.AtEnd) return EndOfData(l, pushed);
                    ok = r.Bytes(out int s, out int n);
                    if (ok) lua_pushlstring(l, data + s, (nuint)n);
                    break;
                case 'c':
                {
                    long count = PbIntegers.Check(l, arg++);
                    ok = count >= 0 && count <= r.Remaining;
                    if (!ok) throw new InvalidOperationException($"invalid sub string at offset {offset}");
                    lua_pushlstring(l, data + r.Position, (nuint)count);
                    r.Position += (int)count;
                    break;
                }
                default:
                {
                    var type = PbTypes.OfLetter((char)c);
                    if (type is PbFieldType.Unknown or PbFieldType.Message or PbFieldType.Group)
                        throw new InvalidOperationException($"invalid formater: '{(char)c}'");
                    if (r.AtEnd) return EndOfData(l, pushed);
                    if (!PbScalars.TryPush(l, ref r, type, options.Int64, data)) throw Invalid(PbTypes.WireOf(type), offset);
                    ok = true;
                    break;
                }
            }
            if (!ok) throw Invalid((char)c switch { 'v' => PbWireType.Varint, 'd' => PbWireType.Fixed32, 'q' => PbWireType.Fixed64, _ => PbWireType.Bytes }, offset);
            pushed++;
        }
        return pushed;
    }

    static int EndOfData(IntPtr l, int pushed)
    {
        lua_pushnil(l);
        return pushed + 1;
    }

    static InvalidOperationException Invalid(PbWireType wire, int offset) => new(wire switch
    {
        PbWireType.Fixed32 => $"invalid fixed32 value at offset {offset}",
        PbWireType.Fixed64 => $"invalid fixed64 value at offset {offset}",
        PbWireType.Bytes => $"invalid bytes value at offset {offset}",
        _ => $"invalid varint value at offset {offset}",
    });
}
