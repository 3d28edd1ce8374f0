namespace Zendrel.Pack;

/// <summary>A template that the engine would refuse; the message is the engine's own ("FILE: where: fault").</summary>
public sealed class TemplateFault(string message) : Exception(message);
