using System.Net;
using System.Net.Sockets;
using System.Text.Json.Serialization;

namespace Zendrel;

public sealed partial class DeploymentSettings
{
    /// <summary>The server links' byte maps and validation keys, and the ping probe's address.</summary>
    public NetSettings Net { get; set; } = new();
}

public sealed class NetSettings : ISettingsSection
{
    /// <summary>Longest validation text whose UTF-16 form fits the 128 key bytes uncut.</summary>
    public const int MaxValidateKeyLength = TCP_Validate.KeySize / 2;

    /// <summary>Map applied to outgoing bytes: 256 bytes as hex, a permutation. Must equal the servers' map.</summary>
    public string SendByteMap { get; set; } = "";
    /// <summary>Map applied to incoming bytes: the inverse of <see cref="SendByteMap"/>, as hex.</summary>
    public string RecvByteMap { get; set; } = "";
    /// <summary>Validation text of the game-server link. A secret.</summary>
    public string GameValidateKey { get; set; } = "";
    /// <summary>Validation text of the chat-server link. A secret.</summary>
    public string ChatValidateKey { get; set; } = "";
    /// <summary>Validation text of the Z-server link. A secret.</summary>
    public string ZValidateKey { get; set; } = "";
    /// <summary>IPv4 address the ping probe measures.</summary>
    public string PingIP { get; set; } = "";

    [JsonIgnore] public byte[] SendMap => ParseMap(SendByteMap);
    [JsonIgnore] public byte[] RecvMap => ParseMap(RecvByteMap);

    public void Validate(string section, List<string> problems)
    {
        ValidateMaps(section, ParseMap(SendByteMap), ParseMap(RecvByteMap), problems);
        foreach (var (key, value) in new[] { ("gameValidateKey", GameValidateKey), ("chatValidateKey", ChatValidateKey), ("zValidateKey", ZValidateKey) })
        {
            if (string.IsNullOrEmpty(value))
                problems.Add($"{section}.{key} is empty");
            else if (value.Length > MaxValidateKeyLength)
                problems.Add($"{section}.{key} is longer than {MaxValidateKeyLength} characters and would be cut");
        }
        if (!IPAddress.TryParse(PingIP, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            problems.Add($"{section}.pingIP is not an IPv4 address");
    }

    /// <summary>Checks that both maps are 256-byte permutations and each is the inverse of the other.</summary>
    public static void ValidateMaps(string section, byte[] send, byte[] recv, List<string> problems)
    {
        var sendOk = IsPermutation(send);
        var recvOk = IsPermutation(recv);
        if (!sendOk) problems.Add($"{section}.sendByteMap must be 256 bytes in hex, each value once");
        if (!recvOk) problems.Add($"{section}.recvByteMap must be 256 bytes in hex, each value once");
        if (sendOk && recvOk && Enumerable.Range(0, 256).Any(x => recv[send[x]] != x))
            problems.Add($"{section}.recvByteMap is not the inverse of {section}.sendByteMap");
    }

    static bool IsPermutation(byte[] map)
    {
        if (map.Length != 256) return false;
        Span<bool> seen = stackalloc bool[256];
        foreach (var b in map)
        {
            if (seen[b]) return false;
            seen[b] = true;
        }
        return true;
    }

    static byte[] ParseMap(string hex)
    {
        try
        {
            return Convert.FromHexString(hex ?? "");
        }
        catch (FormatException)
        {
            return [];
        }
    }
}
