/*
 * Gathers the log output of the code under test in a queue owned by the test. Loggers of every
 * category write to that one queue, which is concurrent because they may be called from several
 * threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Tests;

/// <summary>Keeps every log line as "Level: message" (exceptions included) for tests to look at.</summary>
sealed class CollectingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
{
    /// <summary>
    /// The minimum is set to Trace because the factory would otherwise drop everything below
    /// Information.
    /// </summary>
    public static ILoggerFactory Factory(ConcurrentQueue<string> lines) =>
        LoggerFactory.Create(b => b.AddProvider(new CollectingLoggerProvider(lines)).SetMinimumLevel(LogLevel.Trace));

    public ILogger CreateLogger(string categoryName) => new Collecting(lines);
    public void Dispose() { }

    sealed class Collecting(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
    }
}
