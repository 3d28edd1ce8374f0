namespace Zendrel.Engine.Rendering;

/// <summary>The content shaders of one run, by name; a later shader of the same name replaces the earlier one.</summary>
public sealed class ShaderRegistry
{
    private readonly Dictionary<string, ShaderSource> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader> _found = new(StringComparer.Ordinal);
    private readonly Lock _sync = new();

    public void Add(ShaderSource shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (_sync) _shaders[shader.Name] = shader;
    }

    /// <summary>The content shader of that name, or null.</summary>
    public ShaderSource? Find(string name)
    {
        lock (_sync) return _shaders.GetValueOrDefault(name);
    }

    /// <summary>The one <see cref="Shader"/> of this run for a name, so finding a shader twice gives the same object.</summary>
    internal Shader Found(string name, bool isContent, Func<string, bool, Shader> create)
    {
        lock (_sync)
        {
            if (_found.TryGetValue(name, out var shader) && shader.IsContent == isContent) return shader;
            return _found[name] = create(name, isContent);
        }
    }

    public IReadOnlyCollection<string> Names
    {
        get { lock (_sync) return [.. _shaders.Keys]; }
    }

    /// <summary>The GLSL program named by <paramref name="shaderName"/>: the current run's content shader, else the engine's own
    /// (<see cref="BuiltInPrograms"/>), else null (drawn by kind, or unknown).</summary>
    internal static ShaderSource? FindCurrent(string shaderName) => EngineHost.Current?.Shaders.Find(shaderName) ?? BuiltInPrograms.Find(shaderName);
}
