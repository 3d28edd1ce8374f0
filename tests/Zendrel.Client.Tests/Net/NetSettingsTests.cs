/*
 * Checks which problems NetSettings.Validate reports. Demo builds valid settings, the action of a
 * case breaks one value, and Problems collects the messages, which Validate adds to a list. The
 * last test goes through DeploymentSettings.Parse, where such problems surface as a
 * SettingsException.
 */
namespace Zendrel.Client.Tests;

public class NetSettingsTests
{
    /// <summary>
    /// Builds a new object on each call, so a case can break it without altering the shared
    /// TestDeployment.Net.
    /// </summary>
    static NetSettings Demo() => new()
    {
        SendByteMap = TestDeployment.Net.SendByteMap,
        RecvByteMap = TestDeployment.Net.RecvByteMap,
        GameValidateKey = "g", ChatValidateKey = "c", ZValidateKey = "z", PingIP = "127.0.0.1",
    };

    static List<string> Problems(NetSettings settings)
    {
        var problems = new List<string>();
        settings.Validate("net", problems);
        return problems;
    }

    [Fact]
    public void Demo_deployment_maps_are_mutual_inverse_permutations()
    {
        var net = TestDeployment.Net;
        var send = net.SendMap;
        var recv = net.RecvMap;

        Assert.Empty(Problems(net));
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), Enumerable.Range(0, 256).Select(i => recv[send[i]]));
        // A map that changes nothing would pass the inverse check too, so at least one byte must
        // differ.
        Assert.Contains(Enumerable.Range(0, 256), i => send[i] != i);
    }

    /// <summary>
    /// Exchanging two bytes keeps the map a permutation, so the length and repeat checks still pass
    /// and only the inverse check can object.
    /// </summary>
    static string Swap(string hex, int a, int b)
    {
        var bytes = Convert.FromHexString(hex);
        (bytes[a], bytes[b]) = (bytes[b], bytes[a]);
        return Convert.ToHexString(bytes);
    }

    /// <summary>
    /// The short map keeps 510 hex digits, which is 255 bytes. The repeated value puts the second
    /// byte's digits in place of the first, so the length stays 256 while one value occurs twice
    /// and another is missing. The 65-character key is one over the limit.
    /// </summary>
    public static TheoryData<string, Action<NetSettings>, string> BrokenCases => new()
    {
        { "short map", s => s.SendByteMap = s.SendByteMap[..510], "net.sendByteMap must be 256 bytes" },
        { "not hex", s => s.RecvByteMap = "zz" + s.RecvByteMap[2..], "net.recvByteMap must be 256 bytes" },
        { "repeated value", s => s.SendByteMap = s.SendByteMap[2..4] + s.SendByteMap[2..], "net.sendByteMap must be 256 bytes" },
        { "not inverse", s => s.RecvByteMap = Swap(s.RecvByteMap, 0, 1), "net.recvByteMap is not the inverse of net.sendByteMap" },
        { "empty key", s => s.ChatValidateKey = "", "net.chatValidateKey is empty" },
        { "key cut", s => s.ZValidateKey = new string('k', 65), "net.zValidateKey is longer than 64 characters" },
        { "ping name", s => s.PingIP = "example.org", "net.pingIP is not an IPv4 address" },
        { "ping IPv6", s => s.PingIP = "::1", "net.pingIP is not an IPv4 address" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_values_are_named(string name, Action<NetSettings> breakIt, string problem)
    {
        _ = name;
        var settings = Demo();
        breakIt(settings);

        // Matches the start of any one message, which leaves room for longer text and for further
        // problems.
        Assert.Contains(Problems(settings), p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_file_without_net_section_is_refused()
    {
        var error = Assert.Throws<SettingsException>(() => DeploymentSettings.Parse(
            """{"app":{"downloadTransferUrl":"http://a/","httpUrl":"http://a/","resUrl":"http://a/","encryptKey":"abcdefgh1"}}""", "x.json"));

        Assert.Contains("net.sendByteMap", error.Message);
    }
}
