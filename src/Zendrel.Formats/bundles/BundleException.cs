namespace Zendrel.Engine.Bundles;

/// <summary>Bundle data that cannot be read; the message names the bundle and the fault.</summary>
public sealed class BundleException(string message) : Exception(message);
