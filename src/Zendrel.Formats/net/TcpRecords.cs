using System.Buffers.Binary;

namespace Zendrel;

/// <summary>First four bytes of every packet: check code, data kind and the whole packet's size. Sent plain.</summary>
public record struct TCP_Info
{
    public const int Size = 4;

    public byte cbCheckCode;
    public byte cbDataKind;
    public ushort wPacketSize;

    public readonly void WriteTo(Span<byte> destination)
    {
        destination[0] = cbCheckCode;
        destination[1] = cbDataKind;
        BinaryPrimitives.WriteUInt16LittleEndian(destination[2..], wPacketSize);
    }

    public static TCP_Info ReadFrom(ReadOnlySpan<byte> source) => new()
    {
        cbCheckCode = source[0],
        cbDataKind = source[1],
        wPacketSize = BinaryPrimitives.ReadUInt16LittleEndian(source[2..]),
    };
}

/// <summary>The command pair of a packet, bytes 4 to 7.</summary>
public record struct TCP_Command
{
    public const int Size = 4;

    public ushort wMainCmdID;
    public ushort wSubCmdID;

    public TCP_Command(ushort main, ushort sub)
    {
        wMainCmdID = main;
        wSubCmdID = sub;
    }

    public readonly void WriteTo(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(destination, wMainCmdID);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[2..], wSubCmdID);
    }

    public static TCP_Command ReadFrom(ReadOnlySpan<byte> source) => new(
        BinaryPrimitives.ReadUInt16LittleEndian(source),
        BinaryPrimitives.ReadUInt16LittleEndian(source[2..]));
}

/// <summary>The 8-byte packet header.</summary>
public record struct TCP_Head
{
    public const int Size = TCP_Info.Size + TCP_Command.Size;

    public TCP_Info TCPInfo;
    public TCP_Command CommandInfo;

    public readonly void WriteTo(Span<byte> destination)
    {
        TCPInfo.WriteTo(destination);
        CommandInfo.WriteTo(destination[TCP_Info.Size..]);
    }

    public static TCP_Head ReadFrom(ReadOnlySpan<byte> source) => new()
    {
        TCPInfo = TCP_Info.ReadFrom(source),
        CommandInfo = TCP_Command.ReadFrom(source[TCP_Info.Size..]),
    };
}

/// <summary>Body of the validation packet: the link's key as UTF-16 little-endian, cut or zero-padded to 128 bytes.</summary>
public struct TCP_Validate
{
    public const int KeySize = 128;

    [MyType(KeySize)]
    public byte[] szValidateKey;

    public TCP_Validate()
    {
        szValidateKey = new byte[KeySize];
    }

    /// <summary>The key bytes of a validation text.</summary>
    public static TCP_Validate FromKey(string validateKey)
    {
        var record = new TCP_Validate();
        var text = System.Text.Encoding.Unicode.GetBytes(validateKey);
        text.AsSpan(0, Math.Min(text.Length, KeySize)).CopyTo(record.szValidateKey);
        return record;
    }
}

/// <summary>Declares the element count of an array field of a packed record.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MyTypeAttribute(int pet) : Attribute
{
    public int Pet { get; } = pet;
}
