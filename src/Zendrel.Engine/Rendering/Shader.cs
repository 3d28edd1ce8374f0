namespace Zendrel.Engine.Rendering;

/// <summary>A shader found by name: one of the built-in ones or a content shader of the current run.</summary>
public sealed class Shader
{
    private Shader(string name, bool isContent)
    {
        Name = name;
        IsContent = isContent;
    }

    public string Name { get; }

    /// <summary>Whether the shader came with the content (GLSL compiled in the window) rather than being built in.</summary>
    public bool IsContent { get; }

    /// <summary>The shader of that name, or null when neither the content nor the engine has one.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var registry = EngineHost.Current?.Shaders;
        bool isContent = registry?.Find(name) is not null;
        if (!isContent && !ShaderLibrary.IsKnown(name)) return null;
        return registry?.Found(name, isContent, static (n, c) => new Shader(n, c)) ?? new Shader(name, isContent);
    }

    public override string ToString() => Name;
}
