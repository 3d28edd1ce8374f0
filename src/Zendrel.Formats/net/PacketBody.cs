using System.Text;

namespace Zendrel;

/// <summary>
/// Little-endian writer and reader of packet bodies: a body built empty writes, one built over bytes reads,
/// for its whole life. Texts are a 2-byte count then UTF-8, or a fixed number of UTF-16 characters.
/// </summary>
public sealed class PacketBody
{
    MemoryStream? stream;
    BinaryWriter? writer;
    PacketReader reader;
    readonly bool reading;
    bool closed;

    public PacketBody()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    public PacketBody(byte[] data)
    {
        reader = new PacketReader(data);
        reading = true;
    }

    public bool IsReading => reading;

    public void WriteByte(byte v) => Writer.Write(v);
    public void WriteBool(bool v) => Writer.Write((byte)(v ? 1 : 0));
    public void WriteUInt16(ushort v) => Writer.Write(v);
    public void WriteInt16(short v) => Writer.Write(v);
    public void WriteUInt32(uint v) => Writer.Write(v);
    public void WriteInt32(int v) => Writer.Write(v);
    public void WriteInt64(long v) => Writer.Write(v);
    public void WriteSingle(float v) => Writer.Write(v);
    public void WriteDouble(double v) => Writer.Write(v);

    /// <summary>A 2-byte count, then the text in UTF-8; returns the number of text bytes.</summary>
    public int WriteString(string? v)
    {
        var bytes = Encoding.UTF8.GetBytes(v ?? "");
        if (bytes.Length > ushort.MaxValue)
            throw new ArgumentException($"a text of {bytes.Length} UTF-8 bytes does not fit its 2-byte count", nameof(v));
        var w = Writer;
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
        return bytes.Length;
    }

    /// <summary>Exactly 2 × length bytes: the text in UTF-16 little-endian, cut or padded with zero bytes.</summary>
    public void WriteString(string? v, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var field = new byte[2 * length];
        var text = Encoding.Unicode.GetBytes(v ?? "");
        text.AsSpan(0, Math.Min(text.Length, field.Length)).CopyTo(field);
        Writer.Write(field);
    }

    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Writer.Write(v);
    }

    public bool ReadBool() => Reader.ReadByte() != 0;
    public byte ReadByte() => Reader.ReadByte();
    public ushort ReadUInt16() => Reader.ReadUInt16();
    public short ReadInt16() => Reader.ReadInt16();
    public uint ReadUInt32() => Reader.ReadUInt32();
    public int ReadInt32() => Reader.ReadInt32();
    public long ReadInt64() => Reader.ReadInt64();
    public float ReadSingle() => Reader.ReadSingle();
    public double ReadDouble() => Reader.ReadDouble();

    /// <summary>A 2-byte count n, then n bytes of UTF-8 text.</summary>
    public string ReadString() => ReadString(out _);

    /// <summary>As <see cref="ReadString()"/>, with the count the body gave.</summary>
    public string ReadString(out int count) => Reader.ReadString(out count);

    /// <summary>A 4-byte count n, then n bytes; count is the one the body gave.</summary>
    public byte[] ReadCountedBytes(out int count) => Reader.ReadCountedBytes(out count);

    /// <summary>Up to length bytes (fewer at the end of the body).</summary>
    public byte[] ReadBytes(int length) => Reader.ReadBytes(length);

    /// <summary>Fixed-size UTF-16 little-endian text without NUL characters and white space at either end.</summary>
    public static string DecodeFixedText(byte[] bytes) => Encoding.Unicode.GetString(bytes, 0, bytes.Length & ~1).Trim('\0').Trim();

    /// <summary>Every byte written so far (or the bytes read over).</summary>
    public byte[] ToBytes()
    {
        if (closed) throw Closed();
        if (reading) return reader.ToArray();
        writer!.Flush();
        return stream!.ToArray();
    }

    public void Flush() => writer?.Flush();

    public void Close()
    {
        writer?.Dispose();
        stream?.Dispose();
        writer = null;
        stream = null;
        reader = default;
        closed = true;
    }

    BinaryWriter Writer => closed ? throw Closed() : writer ?? throw WrongMode(reading);

    ref PacketReader Reader
    {
        get
        {
            if (closed) throw Closed();
            if (!reading) throw WrongMode(reading);
            return ref reader;
        }
    }

    /// <summary>The error of a read from a writing body, or a write to a reading one.</summary>
    public static InvalidOperationException WrongMode(bool reading) =>
        new(reading ? "the buffer is in reading mode" : "the buffer is in writing mode");

    public static ObjectDisposedException Closed() => new("ByteBuffer", "the buffer is closed");
}
