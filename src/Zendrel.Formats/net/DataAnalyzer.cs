using System.Security.Cryptography;

namespace Zendrel;

/// <summary>
/// The byte mapping and check code of the server links, and the building and reading of whole packets.
/// The two maps come from the deployment settings (<see cref="UseByteMaps"/>) and stay fixed for the process.
/// </summary>
public static class DataAnalyzer
{
    public const byte DK_MAPPED = 0x01;
    public const byte DK_ENCRYPT = 0x02;
    public const byte DK_COMPRESS = 0x04;

    /// <summary>Largest packet the 16-bit size field can describe.</summary>
    public const int MaxPacketSize = ushort.MaxValue;
    /// <summary>Length of the validation packet on the wire: 136 plain bytes plus the two platform bytes.</summary>
    public const int ValidatePacketSize = TCP_Head.Size + TCP_Validate.KeySize + 2;
    public const ushort ValidateMainCmd = 0;
    public const ushort ValidateSubCmd = 2;
    public const ushort HeartbeatMainCmd = 0;
    public const ushort HeartbeatSubCmd = 1;
    /// <summary>Platform code sent plain after the validation packet's header.</summary>
    public static ReadOnlySpan<byte> PlatformBytes => [0x03, 0x00];

    static readonly Lock MapsLock = new();
    static ByteMap? s_sendMap;
    static ByteMap? s_recvMap;

    public static bool HasByteMaps => Volatile.Read(ref s_sendMap) is not null;

    public static ReadOnlySpan<byte> g_SendByteMap => SendMap.Entries;
    public static ReadOnlySpan<byte> g_RecvByteMap => RecvMap.Entries;

    static ByteMap SendMap => Volatile.Read(ref s_sendMap) ?? throw MapsMissing();
    static ByteMap RecvMap => s_recvMap ?? throw MapsMissing();

    /// <summary>
    /// Takes the byte maps of a checked <see cref="NetSettings"/>. Setting the same maps again is allowed;
    /// other maps are refused, since client and servers of one process must agree.
    /// </summary>
    public static void UseByteMaps(NetSettings settings)
    {
        var send = settings.SendMap;
        var recv = settings.RecvMap;
        var problems = new List<string>();
        NetSettings.ValidateMaps("net", send, recv, problems);
        if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems), nameof(settings));
        lock (MapsLock)
        {
            if (s_sendMap is not null)
            {
                if (!s_sendMap.Entries.SequenceEqual(send) || !s_recvMap!.Entries.SequenceEqual(recv))
                    throw new InvalidOperationException("the byte maps are already set to other values");
                return;
            }
            s_recvMap = new ByteMap(recv);
            Volatile.Write(ref s_sendMap, new ByteMap(send));
        }
    }

    /// <summary>Maps bytes 4 to wDataSize − 1 and writes the check code, data kind and size in front (plain).</summary>
    public static bool mappedBuffer(byte[] input, out byte[] output, ushort wDataSize, bool isFirst)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length < TCP_Info.Size || wDataSize > input.Length)
            throw new ArgumentException($"a packet of {input.Length} bytes cannot be mapped as {wDataSize} bytes", nameof(input));
        output = new byte[input.Length];
        byte sum = wDataSize >= 5 ? MapBody(input.AsSpan(0, wDataSize), output) : (byte)0;
        WriteInfo(TCP_Info.ReadFrom(input), sum, isFirst ? (ushort)(wDataSize + 2) : wDataSize, output);
        return true;
    }

    /// <summary>Restores a mapped packet; false when its check code does not hold.</summary>
    public static bool unMappedBuffer(byte[] input, out byte[] output, ushort wDataSize)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (wDataSize < TCP_Info.Size || wDataSize > input.Length)
            throw new ArgumentException($"a packet of {input.Length} bytes cannot be read as {wDataSize} bytes", nameof(input));
        output = new byte[wDataSize];
        return UnmapInto(input.AsSpan(0, wDataSize), output);
    }

    /// <summary>
    /// Restores a mapped packet into output (which may be the input itself); false when its check code does not hold.
    /// A packet without the mapped flag keeps only its 4 info bytes.
    /// </summary>
    public static bool UnmapInto(ReadOnlySpan<byte> input, Span<byte> output)
    {
        if (input.Length < TCP_Info.Size || output.Length != input.Length)
            throw new ArgumentException($"a packet of {input.Length} bytes cannot be restored into {output.Length} bytes", nameof(output));
        var info = TCP_Info.ReadFrom(input);
        input[..TCP_Info.Size].CopyTo(output);
        if ((info.cbDataKind & DK_MAPPED) == 0)
        {
            output[TCP_Info.Size..].Clear();
            return true;
        }
        var sum = (byte)(info.cbCheckCode + RecvMap.MapSummingOutput(input[TCP_Info.Size..], output[TCP_Info.Size..]));
        return sum == 0;
    }

    /// <summary>Maps bytes 4 to the end of input into output (which may be the input itself); returns the sum of the plain bytes.</summary>
    static byte MapBody(ReadOnlySpan<byte> input, Span<byte> output) =>
        SendMap.MapSummingInput(input[TCP_Info.Size..], output[TCP_Info.Size..]);

    static void WriteInfo(TCP_Info info, byte plainSum, ushort packetSize, Span<byte> output)
    {
        info.cbCheckCode = (byte)-plainSum;
        info.cbDataKind |= DK_MAPPED;
        info.wPacketSize = packetSize;
        info.WriteTo(output);
    }

    /// <summary>The plain packet of one command: a zero info, the command and the body.</summary>
    public static byte[] PlainPacket(ushort main, ushort sub, ReadOnlySpan<byte> body)
    {
        if (TCP_Head.Size + body.Length > MaxPacketSize)
            throw new ArgumentException($"a body of {body.Length} bytes does not fit in one packet (at most {MaxPacketSize - TCP_Head.Size})", nameof(body));
        var packet = new byte[TCP_Head.Size + body.Length];
        new TCP_Head { CommandInfo = new TCP_Command(main, sub) }.WriteTo(packet);
        body.CopyTo(packet.AsSpan(TCP_Head.Size));
        return packet;
    }

    /// <summary>The bytes to send for one command, built and mapped in one array.</summary>
    public static byte[] BuildPacket(ushort main, ushort sub, ReadOnlySpan<byte> body)
    {
        var wire = PlainPacket(main, sub, body);
        WriteInfo(default, MapBody(wire, wire), (ushort)wire.Length, wire);
        return wire;
    }

    /// <summary>The 138 bytes of the validation packet that opens a connection.</summary>
    public static byte[] BuildValidatePacket(string validateKey)
    {
        ArgumentNullException.ThrowIfNull(validateKey);
        var plain = PlainPacket(ValidateMainCmd, ValidateSubCmd, TCP_Validate.FromKey(validateKey).szValidateKey);
        mappedBuffer(plain, out var mapped, (ushort)plain.Length, isFirst: true);
        return InsertPlatformBytes(mapped);
    }

    /// <summary>Puts the two plain platform bytes after the header of a mapped validation packet.</summary>
    public static byte[] InsertPlatformBytes(byte[] mapped)
    {
        var wire = new byte[mapped.Length + PlatformBytes.Length];
        mapped.AsSpan(0, TCP_Head.Size).CopyTo(wire);
        PlatformBytes.CopyTo(wire.AsSpan(TCP_Head.Size));
        mapped.AsSpan(TCP_Head.Size).CopyTo(wire.AsSpan(TCP_Head.Size + PlatformBytes.Length));
        return wire;
    }

    /// <summary>Command of a decoded packet (bytes 4 to 7).</summary>
    public static TCP_Command ReadCommand(byte[] packet) =>
        packet.Length >= TCP_Head.Size
            ? TCP_Command.ReadFrom(packet.AsSpan(TCP_Info.Size))
            : throw new ArgumentException($"a packet of {packet.Length} bytes has no command", nameof(packet));

    /// <summary>Body of a decoded packet, or null when it is header only.</summary>
    public static byte[]? ReadBody(byte[] packet) =>
        packet.Length > TCP_Head.Size ? packet[TCP_Head.Size..] : null;

    /// <summary>Checks a received validation packet against the expected key.</summary>
    public static ValidateResult CheckValidatePacket(byte[] wire, string expectedKey)
    {
        ArgumentNullException.ThrowIfNull(wire);
        if (wire.Length != ValidatePacketSize || (wire[1] & DK_MAPPED) == 0) return ValidateResult.NotValidatePacket;
        var recv = g_RecvByteMap;
        Span<byte> commandBytes = stackalloc byte[TCP_Command.Size];
        for (var i = 0; i < commandBytes.Length; i++) commandBytes[i] = recv[wire[TCP_Info.Size + i]];
        var command = TCP_Command.ReadFrom(commandBytes);
        if (command.wMainCmdID != ValidateMainCmd || command.wSubCmdID != ValidateSubCmd) return ValidateResult.NotValidatePacket;
        if (!wire.AsSpan(TCP_Head.Size, PlatformBytes.Length).SequenceEqual(PlatformBytes)) return ValidateResult.BadPlatform;
        var mapped = new byte[ValidatePacketSize - PlatformBytes.Length];
        wire.AsSpan(0, TCP_Head.Size).CopyTo(mapped);
        wire.AsSpan(TCP_Head.Size + PlatformBytes.Length).CopyTo(mapped.AsSpan(TCP_Head.Size));
        if (!unMappedBuffer(mapped, out var plain, (ushort)mapped.Length)) return ValidateResult.BadCheckCode;
        var expected = TCP_Validate.FromKey(expectedKey).szValidateKey;
        return CryptographicOperations.FixedTimeEquals(plain.AsSpan(TCP_Head.Size), expected)
            ? ValidateResult.Accepted
            : ValidateResult.WrongKey;
    }

    static InvalidOperationException MapsMissing() =>
        new("the byte maps are not set: call DataAnalyzer.UseByteMaps with the deployment's net settings");
}

public enum ValidateResult { Accepted, NotValidatePacket, BadPlatform, BadCheckCode, WrongKey }
