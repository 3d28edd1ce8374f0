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
        if (ShaderRegistry.FindCurrent(name) is not null) return new Shader(name, isContent: true);
        return ShaderLibrary.IsKnown(name) ? new Shader(name, isContent: false) : null;
    }

    public override string ToString() => Name;
}
