using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Tests;

/// <summary>The three servers of the demo deployment on system-chosen ports, with their log lines kept.</summary>
sealed class RunningServers : IAsyncDisposable
{
    public static readonly NetSettings Net =
        DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)).Net;

    readonly ILoggerFactory _loggers;

    public RunningServers(TimeSpan heartbeat = default)
    {
        _loggers = LoggerFactory.Create(b => b.AddProvider(new CollectingLoggerProvider(Log)).SetMinimumLevel(LogLevel.Trace));
        Servers = TcpServers.Start(Net, new TcpServerPorts(), heartbeat, _loggers);
    }

    public TcpServers Servers { get; }
    public ConcurrentQueue<string> Log { get; } = new();

    public async ValueTask DisposeAsync()
    {
        await Servers.DisposeAsync();
        _loggers.Dispose();
    }

    sealed class CollectingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Collecting(lines);
        public void Dispose() { }
    }

    sealed class Collecting(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
    }
}
