using System.Runtime.InteropServices;
using System.Text;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>The bytes of a value the modules accept as data: a string, a pb.Buffer or a pb.Slice (its rest),
/// pinned for as long as the view is used.</summary>
internal unsafe ref struct PbBytes
{
    GCHandle _pin;

    public byte* Pointer;
    public int Length;

    public readonly ReadOnlySpan<byte> Span => new(Pointer, Length);

    /// <summary>Takes the bytes at <paramref name="idx"/>; false when the value is none of the accepted kinds.</summary>
    public static bool TryGet(IntPtr l, int idx, out PbBytes bytes)
    {
        bytes = default;
        if (lua_type(l, idx) == TString)
        {
            bytes.Pointer = StringBytes(l, idx, out nuint length);
            bytes.Length = (int)length;
            return true;
        }
        if (PbUserData.Get<WireWriter>(l, idx, PbUserData.BufferClass) is { } buffer)
        {
            bytes.Pin(buffer.Storage, 0, buffer.Length);
            return true;
        }
        if (PbUserData.Get<PbSlice>(l, idx, PbUserData.SliceClass) is { } slice)
        {
            bytes.Pin(slice.Data, slice.Top.Position, slice.Top.End - slice.Top.Position);
            return true;
        }
        return false;
    }

    /// <summary>As <see cref="TryGet"/>, raising "string/buffer/slice expected, got ..." for other values.</summary>
    public static PbBytes Check(IntPtr l, int idx, string function)
    {
        if (TryGet(l, idx, out var bytes)) return bytes;
        throw new LuaArgumentException(idx, function, $"string/buffer/slice expected, got {Got(l, idx)}");
    }

    public static string Got(IntPtr l, int idx) => lua_type(l, idx) == TNone ? "no value" : TypeName(l, idx);

    void Pin(byte[] array, int offset, int length)
    {
        _pin = GCHandle.Alloc(array, GCHandleType.Pinned);
        Pointer = (byte*)_pin.AddrOfPinnedObject() + offset;
        Length = length;
    }

    public void Dispose()
    {
        if (_pin.IsAllocated) _pin.Free();
    }

    /// <summary>The part [i, j] of a length, with Lua's string.sub indices (negative from the end), 0-based start and count.</summary>
    public static (int Start, int Count) Range(long length, long i, long j)
    {
        if (i < 0) i = Math.Max(length + i + 1, 1);
        else if (i == 0) i = 1;
        if (j < 0) j = length + j + 1;
        else if (j > length) j = length;
        return i > j ? (0, 0) : ((int)(i - 1), (int)(j - i + 1));
    }

    /// <summary>Bytes as upper-case hex pairs separated by spaces.</summary>
    public static string Hex(ReadOnlySpan<byte> bytes)
    {
        var text = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(b.ToString("X2"));
        }
        return text.ToString();
    }
}
