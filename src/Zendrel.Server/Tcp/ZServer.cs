using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>The demo Z server: login and echo only.</summary>
public sealed class ZServer(LinkServerOptions options, ILogger? logger = null) : LinkServer(options, logger);
