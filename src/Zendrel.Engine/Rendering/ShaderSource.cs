namespace Zendrel.Engine.Rendering;

/// <summary>
/// A shader that comes with the content: GLSL text compiled by the window backend. With no
/// <see cref="Vertex"/> text the backend's own vertex stage is used.
/// </summary>
public sealed record ShaderSource(string Name, string? Vertex, string Fragment)
{
    public string Name { get; } = !string.IsNullOrEmpty(Name) ? Name : throw new ArgumentException("a shader needs a name", nameof(Name));
    public string Fragment { get; } = Fragment ?? throw new ArgumentNullException(nameof(Fragment));
}
