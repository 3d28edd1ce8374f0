namespace Zendrel.Engine;

/// <summary>A template that cannot be read or built; the message names the source and the node.</summary>
public sealed class TemplateException(string message) : Exception(message);
