namespace Zendrel.Pack;

/// <summary>A build refused because of its input; the message names the file and the fault.</summary>
public sealed class PackException(string message) : Exception(message);
