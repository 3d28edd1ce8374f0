using System.Collections.Concurrent;

namespace Zendrel.Tests.Net;

/// <summary>The demo deployment's net settings, with its byte maps in force for the packet code.</summary>
static class TestDeployment
{
    static readonly Lazy<NetSettings> Loaded = new(() =>
    {
        var settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        DataAnalyzer.UseByteMaps(settings.Net);
        return settings.Net;
    });

    public static NetSettings Net => Loaded.Value;
}

/// <summary>Collects the packet code's log lines while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    public ConcurrentQueue<(NetLogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture() => NetLog.Line += OnLine;

    public bool Has(NetLogLevel level, string text) => Lines.Contains((level, text));

    public void Dispose() => NetLog.Line -= OnLine;

    void OnLine(NetLogLevel level, string text) => Lines.Enqueue((level, text));
}
