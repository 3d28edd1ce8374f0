using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

/// <summary>
/// The web server on a system-chosen port over a small content folder in a temporary root, with a clock
/// fixed at 2026-12-18 06:05:09 UTC (14:05:09 local). Next to the content folder lies "outside.txt", which
/// must never be served.
/// </summary>
sealed class RunningWebServer : IAsyncDisposable
{
    public static readonly DeploymentSettings Settings =
        DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
    public static readonly PlatformSettings Platform =
        PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName));
    public const string OutsideText = "outside the content folder";

    readonly string _root = Directory.CreateTempSubdirectory("zendrel-web-").FullName;
    readonly ILoggerFactory _loggers;

    RunningWebServer() => _loggers = CollectingLoggerProvider.Factory(Log);

    /// <summary>The server's log lines.</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    public FixedClock Clock { get; } = new(new DateTimeOffset(2026, 12, 18, 6, 5, 9, TimeSpan.Zero));
    public WebServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string ContentFolder => Path.Combine(_root, "content");
    public string DataFolder => Path.Combine(_root, "data");
    public static string Key => Settings.Signing.UrlSignKey;

    /// <summary>The content folder's files by path below it.</summary>
    public static readonly IReadOnlyDictionary<string, byte[]> Content = new Dictionary<string, byte[]>
    {
        ["files.txt"] = Encoding.UTF8.GetBytes("lua/Main.lua|0123456789abcdef0123456789abcdef|12\n"),
        ["ResVersion.txt"] = "7"u8.ToArray(),
        ["files.txt.sig"] = "c2lnbmF0dXJl\n"u8.ToArray(),
        ["Zips/hall.zip"] = [0x50, 0x4B, 0x03, 0x04, 1, 2, 3],
        ["Zips/hall.zip.sig"] = "c2lnbmF0dXJl\n"u8.ToArray(),
        ["Zips/Game_1.txt"] = "d41d8cd98f00b204e9800998ecf8427e"u8.ToArray(),
        ["lua/Main.lua"] = "print('hi')\n"u8.ToArray(),
        ["Config/gameconfig.xml"] = "<config/>"u8.ToArray(),
        ["bundles/hall.unity3d"] = [9, 8, 7],
        ["big.bin"] = [.. Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7))],
        [".hidden"] = "hidden"u8.ToArray(),
        ["lua/.git/config"] = "[core]"u8.ToArray(),
        [".git/HEAD"] = "ref: refs/heads/main"u8.ToArray(),
    };

    /// <summary>Starts on the demo settings, or on settings changed from them.</summary>
    public static async Task<RunningWebServer> StartAsync(long maxLogBytes = 1024 * 1024, Action<DeploymentSettings>? change = null)
    {
        var settings = Settings;
        if (change is not null)
        {
            settings = DeploymentSettings.Parse(Settings.ToJson(), "changed settings");
            change(settings);
        }
        var running = new RunningWebServer();
        foreach (var (path, bytes) in Content)
        {
            var file = Path.Combine(running.ContentFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        File.WriteAllText(Path.Combine(running._root, "outside.txt"), OutsideText);
        running.Server = await WebServer.StartAsync(new WebServerOptions
        {
            Settings = settings,
            Platform = Platform,
            ContentFolder = running.ContentFolder,
            DataFolder = running.DataFolder,
            Clock = running.Clock,
            MaxLogBytes = maxLogBytes,
        }, running._loggers);
        running.Http = new HttpClient { BaseAddress = new Uri(running.Server.BaseUrl) };
        return running;
    }

    /// <summary>"time=T&amp;sign=S" as the client signs it, for the clock's local time moved by offset.</summary>
    public string UrlSignature(TimeSpan offset = default) =>
        UrlSign.Compose(Key, Clock.GetLocalNow().DateTime + offset);

    /// <summary>Sends a request target exactly as given (no normalising by a client) and returns status and body.</summary>
    public async Task<(int Status, string Body)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Server.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        var status = int.Parse(answer.Split(' ', 3)[1]);
        return (status, answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _loggers.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
