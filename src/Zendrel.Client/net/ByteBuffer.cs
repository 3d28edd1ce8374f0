using System.Globalization;
using System.Reflection;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Little-endian writer and reader of packet bodies, bound for the scripts. A buffer writes (built empty) or
/// reads (built over bytes) for its whole life. The lower-case members are the scripts' names for the same operations.
/// </summary>
[LuaBind(Table = "Zendrel")]
public sealed class ByteBuffer
{
    // Reading: the bytes read in place. Writing: the body, made on the first write, so that an unused buffer is one object.
    PacketReader reader;
    PacketBody? writer;
    readonly bool reading;
    bool closed;
    int m_nLength;
    int m_nCurReadLength;

    public ByteBuffer() { }

    public ByteBuffer(byte[]? data) : this(data, 0) { }

    /// <summary>A reading buffer over data from start to its end, without copying it.</summary>
    internal ByteBuffer(byte[]? data, int start)
    {
        if (data is null) return;
        reader = new PacketReader(data, start);
        reading = true;
        m_nLength = reader.Length;
    }

    [LuaHide]
    public bool IsReading => reading;

    public void WriteByte(byte v) { Writer.WriteByte(v); m_nLength += 1; }
    public void WriteBool(bool v) { Writer.WriteBool(v); m_nLength += 1; }
    public void WriteUInt16(ushort v) { Writer.WriteUInt16(v); m_nLength += 2; }
    public void WriteShort(ushort v) => WriteUInt16(v);
    public void WriteInt16(short v) { Writer.WriteInt16(v); m_nLength += 2; }
    public void WriteUInt32(uint v) { Writer.WriteUInt32(v); m_nLength += 4; }
    public void WriteInt32(int v) { Writer.WriteInt32(v); m_nLength += 4; }
    public void WriteInt(int v) => WriteInt32(v);
    public void WriteInt64(long v) { Writer.WriteInt64(v); m_nLength += 8; }
    public void WriteLong(long v) => WriteInt64(v);
    public void WriteSingle(float v) { Writer.WriteSingle(v); m_nLength += 4; }
    public void WriteFloat(float v) => WriteSingle(v);
    public void WriteDouble(double v) { Writer.WriteDouble(v); m_nLength += 8; }

    /// <summary>A 2-byte count, then the text in UTF-8; only the text bytes count in the length.</summary>
    public void WriteString(string v) => m_nLength += Writer.WriteString(v);

    /// <summary>Exactly 2 × length bytes: the text in UTF-16 little-endian, cut or padded with zero bytes.</summary>
    public void WriteString(string v, int length)
    {
        Writer.WriteString(v, length);
        m_nLength += 2 * length;
    }

    public void WriteBytes(byte[] v)
    {
        Writer.WriteBytes(v);
        m_nLength += v.Length;
    }

    /// <summary>The bytes of a script byte string, no count.</summary>
    public void WriteBuffer(byte[] strBuffer) => WriteBytes(strBuffer);

    public bool ReadBool() { var v = Reader.ReadBool(); m_nCurReadLength += 1; return v; }
    public byte ReadByte() { var v = Reader.ReadByte(); m_nCurReadLength += 1; return v; }
    public ushort ReadUInt16() { var v = Reader.ReadUInt16(); m_nCurReadLength += 2; return v; }
    public short ReadInt16() { var v = Reader.ReadInt16(); m_nCurReadLength += 2; return v; }
    public short ReadShort() => ReadInt16();
    public uint ReadUInt32() { var v = Reader.ReadUInt32(); m_nCurReadLength += 4; return v; }
    public int ReadInt32() { var v = Reader.ReadInt32(); m_nCurReadLength += 4; return v; }
    public int ReadInt() => ReadInt32();

    /// <summary>The signed 64-bit value as decimal text, so scripts keep all 64 bits.</summary>
    public string ReadInt64()
    {
        var v = Reader.ReadInt64();
        m_nCurReadLength += 8;
        return v.ToString(CultureInfo.InvariantCulture);
    }

    public long ReadLong()
    {
        var v = Reader.ReadInt64();
        m_nCurReadLength += 8;
        Log.Info(" l is " + v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    public float ReadSingle() { var v = Reader.ReadSingle(); m_nCurReadLength += 4; return v; }
    public float ReadFloat() => ReadSingle();
    public double ReadDouble() { var v = Reader.ReadDouble(); m_nCurReadLength += 8; return v; }

    /// <summary>length bytes as UTF-16 little-endian text, without NUL characters and white space at either end.</summary>
    public string ReadString(int length)
    {
        var bytes = Reader.ReadBytes(length);
        m_nCurReadLength += length;
        if (bytes.Length == 0)
        {
            Log.Warning("data is null!");
            return "";
        }
        return PacketBody.DecodeFixedText(bytes);
    }

    /// <summary>A 2-byte count n, then n bytes of UTF-8 text.</summary>
    public string ReadString()
    {
        var text = Reader.ReadString(out var count);
        m_nCurReadLength += 2 + count;
        return text;
    }

    /// <summary>A 4-byte count n, then n bytes.</summary>
    public byte[] ReadBytes()
    {
        var bytes = Reader.ReadCountedBytes(out var count);
        m_nCurReadLength += 4 + count;
        return bytes;
    }

    public byte[] ReadBytes(int length)
    {
        var bytes = Reader.ReadBytes(length);
        m_nCurReadLength += length;
        return bytes;
    }

    /// <summary>As <see cref="ReadBytes()"/>; the binding hands the bytes to scripts as a byte string.</summary>
    public byte[] ReadBuffer() => ReadBytes();

    /// <summary>Every byte written so far (or the bytes read over).</summary>
    public byte[] ToBytes()
    {
        if (closed) throw PacketBody.Closed();
        return reading ? reader.ToArray() : writer?.ToBytes() ?? [];
    }

    public void Flush() => writer?.Flush();

    public void Close()
    {
        writer?.Close();
        writer = null;
        reader = default;
        closed = true;
    }

    /// <summary>A reading buffer over this buffer's bytes; this one is closed.</summary>
    public ByteBuffer SetNewReader()
    {
        var next = new ByteBuffer(ToBytes());
        Close();
        return next;
    }

    public int getLength() => m_nLength;
    public int getlen() => m_nLength;
    public void setLength(int n) => m_nLength = n;
    public int getCurReadLength() => m_nCurReadLength;
    public int getcurlen() => m_nCurReadLength;
    public void setCurReadLength(int n) => m_nCurReadLength = n;

    PacketBody Writer => closed ? throw PacketBody.Closed() : reading ? throw PacketBody.WrongMode(reading) : writer ??= new PacketBody();

    ref PacketReader Reader
    {
        get
        {
            if (closed) throw PacketBody.Closed();
            if (!reading) throw PacketBody.WrongMode(reading);
            return ref reader;
        }
    }

    /// <summary>Sets each writable property of target from the field of origin with the same name.</summary>
    public static void CopyValue(object origin, object target)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(target);
        var fields = origin.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public);
        var properties = target.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public);
        foreach (var field in fields)
        {
            foreach (var property in properties)
            {
                Log.Info("CopyValue properties name " + property.Name + " fields name " + field.Name);
                if (field.Name == property.Name && property.CanWrite)
                    property.SetValue(target, field.GetValue(origin));
            }
        }
    }

    // script names
    public void pushbyte(byte v) => WriteByte(v);
    public void pushbool(bool v) => WriteBool(v);
    public void pushword(ushort v) => WriteUInt16(v);
    public void pushshort(ushort v) => WriteShort(v);
    public void pushdword(uint v) => WriteUInt32(v);
    public void pushint(int v) => WriteInt(v);
    public void pushscore(long v) => WriteInt64(v);
    public void pushfloat(float v) => WriteFloat(v);
    public void pushdouble(double v) => WriteDouble(v);
    public void pushstring(string v) => WriteString(v);
    public void pushstring(string v, int length) => WriteString(v, length);
    public bool readbool() => ReadBool();
    public byte readbyte() => ReadByte();
    public ushort readword() => ReadUInt16();
    public short readshort() => ReadShort();
    public uint readdword() => ReadUInt32();
    public int readint() => ReadInt32();
    public string readscore() => ReadInt64();
    public float readfloat() => ReadFloat();
    public double readdouble() => ReadDouble();
    public string readstring(int length) => ReadString(length);
    public string readstring() => ReadString();
}
