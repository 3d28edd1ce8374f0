using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// The loggers the web server's framework writes to: those given, less the framework's line per request, which
/// carries the whole query (the WeChat token exchange sends the app secret and codes in one).
/// </summary>
static class QuietRequestLog
{
    const string RequestLines = "Microsoft.AspNetCore.Hosting.Diagnostics";

    public static ILoggerFactory Over(ILoggerFactory loggers) => LoggerFactory.Create(builder => builder
        .SetMinimumLevel(LogLevel.Trace)
        .AddProvider(new Forwarding(loggers))
        .AddFilter(RequestLines, LogLevel.Warning));

    sealed class Forwarding(ILoggerFactory loggers) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => loggers.CreateLogger(categoryName);

        public void Dispose() { }
    }
}
