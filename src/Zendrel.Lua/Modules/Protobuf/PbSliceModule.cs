using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// "pb.slice": read positions in bytes. slice.new(data [, i, j]) / slice(...) copies a string, buffer or slice;
/// s:unpack(fmt, ...) reads and moves on (slice.unpack(data, fmt, ...) reads any data); s:enter([i, j]) goes
/// into the length-delimited value at the position (or the range i..j of what is left); s:leave([n]);
/// s:level([n]) gives the depth, or a level's position, start and end; s:result(i, j), s:tohex(i, j),
/// s:reset([data, i, j]), s:delete(), #s (the bytes left in the current level).
/// </summary>
internal static unsafe class PbSliceModule
{
    static readonly (string Name, CFunction Function)[] s_functions =
    [
        ("new", PbModule.Guard(New)),
        ("unpack", PbModule.Guard(Unpack)),
        ("enter", PbModule.Guard(Enter)),
        ("leave", PbModule.Guard(Leave)),
        ("level", PbModule.Guard(Level)),
        ("result", PbModule.ResultFunction),
        ("tohex", PbModule.ToHexFunction),
        ("reset", PbModule.Guard(Reset)),
        ("delete", PbModule.Guard(Delete)),
        ("len", PbModule.LengthFunction),
    ];

    static readonly CFunction s_call = PbModule.Guard(l => NewFrom(l, 2));

    public static int Open(IntPtr l) => PbModule.OpenClassModule(l, s_functions, PbUserData.SliceClass, s_call);

    /// <summary>Pushes a new slice over a copy of <paramref name="bytes"/>.</summary>
    public static void Push(IntPtr l, ReadOnlySpan<byte> bytes) =>
        PbUserData.Push(l, new PbSlice(bytes.ToArray()), PbUserData.SliceClass);

    static PbSlice Check(IntPtr l, int idx, string function) =>
        PbUserData.Get<PbSlice>(l, idx, PbUserData.SliceClass)
        ?? throw new LuaArgumentException(idx, function, $"pb.Slice expected, got {PbBytes.Got(l, idx)}");

    static int New(IntPtr l) => NewFrom(l, 1);

    static int NewFrom(IntPtr l, int first)
    {
        Push(l, Copy(l, first, "new"));
        return 1;
    }

    /// <summary>The bytes of the data at <paramref name="idx"/> in the range of the two arguments after it (none: empty).</summary>
    static byte[] Copy(IntPtr l, int idx, string function)
    {
        if (lua_type(l, idx) <= TNil) return [];
        using var data = PbBytes.Check(l, idx, function);
        var (start, count) = PbModule.Part(l, data.Length, idx + 1);
        return data.Span.Slice(start, count).ToArray();
    }

    /// <summary>s:unpack(fmt, ...) reads from the slice and moves it on; slice.unpack(data, fmt, ...) reads any data.</summary>
    static int Unpack(IntPtr l)
    {
        var context = PbContext.Of(l);
        var fmt = PbModule.CheckName(l, 2, "unpack");
        var format = System.Text.Encoding.UTF8.GetBytes(fmt);
        if (PbUserData.Get<PbSlice>(l, 1, PbUserData.SliceClass) is { } slice)
        {
            ref var level = ref slice.Top;
            fixed (byte* data = slice.Data)
            {
                var r = new WireReader(new ReadOnlySpan<byte>(data, slice.Data.Length), level.Position, level.End);
                try
                {
                    return PbFormat.Unpack(l, context.Options, ref r, data, level.Start, format, 3);
                }
                finally
                {
                    level.Position = r.Position;
                }
            }
        }
        using var bytes = PbBytes.Check(l, 1, "unpack");
        var reader = new WireReader(bytes.Span);
        return PbFormat.Unpack(l, context.Options, ref reader, bytes.Pointer, 0, format, 3);
    }

    static int Enter(IntPtr l)
    {
        var slice = Check(l, 1, "enter");
        ref var level = ref slice.Top;
        if (lua_type(l, 2) <= TNil && lua_type(l, 3) <= TNil)
        {
            var r = new WireReader(slice.Data, level.Position, level.End);
            if (!r.Bytes(out int start, out int length))
                throw new InvalidOperationException($"bytes wireformat expected at offset {level.Position + 1}");
            slice.Enter(start, start + length);
        }
        else
        {
            var (start, count) = PbModule.Part(l, level.End - level.Position, 2);
            slice.Enter(level.Position + start, level.Position + start + count);
        }
        lua_settop(l, 1);
        return 1;
    }

    static int Leave(IntPtr l)
    {
        var slice = Check(l, 1, "leave");
        long count = lua_type(l, 2) <= TNil ? 1 : PbIntegers.Check(l, 2);
        if (count > slice.Depth)
            throw new InvalidOperationException($"level ({count}) exceed max level {slice.Depth}");
        slice.Leave((int)count);
        lua_settop(l, 1);
        lua_pushinteger(l, slice.Depth);
        return 2;
    }

    static int Level(IntPtr l)
    {
        var slice = Check(l, 1, "level");
        if (lua_type(l, 2) <= TNil)
        {
            lua_pushinteger(l, slice.Depth);
            return 1;
        }
        long n = PbIntegers.Check(l, 2);
        if (n < 0) n += slice.Depth + 1;
        if (n < 1 || n > slice.Depth) return 0;
        var level = slice[(int)n];
        lua_pushinteger(l, level.Position + 1);
        lua_pushinteger(l, level.Start + 1);
        lua_pushinteger(l, level.End);
        return 3;
    }

    static int Reset(IntPtr l)
    {
        var slice = Check(l, 1, "reset");
        slice.Reset(Copy(l, 2, "reset"));
        lua_settop(l, 1);
        return 1;
    }

    static int Delete(IntPtr l)
    {
        Check(l, 1, "delete").Reset([]);
        return 0;
    }
}
