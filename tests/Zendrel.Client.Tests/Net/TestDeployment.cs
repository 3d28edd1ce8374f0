using Zendrel.Engine;

namespace Zendrel.Client.Tests;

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

/// <summary>Collects the engine log's lines while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Lines => _sink.Entries;

    public bool Has(LogKind kind, string text) => _sink.Entries.Any(e => e.Kind == kind && e.Message == text);

    public void Dispose() => Log.RemoveSink(_sink);
}
