namespace Zendrel.Engine.Rendering;

/// <summary>How a built-in shader colours a pixel.</summary>
public enum ShaderKind
{
    /// <summary>Main texture (if any) times the material colour.</summary>
    UnlitTexture,
    /// <summary>The material colour alone.</summary>
    UnlitColor,
    /// <summary>Main texture times material colour times vertex colour.</summary>
    VertexColorTexture,
}

/// <summary>
/// The built-in shaders by name. A content shader of the current run (<see cref="ShaderRegistry"/>) draws as unlit
/// texture where it cannot be compiled (headless, or a compile error); any other unknown name draws so too, with one
/// warning per name.
/// </summary>
public static class ShaderLibrary
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string UiDefault = "UI/Default";

    private static readonly Dictionary<string, ShaderKind> Shaders = new(StringComparer.Ordinal)
    {
        [UnlitTexture] = ShaderKind.UnlitTexture,
        ["Unlit/Transparent"] = ShaderKind.UnlitTexture,
        [UnlitColor] = ShaderKind.UnlitColor,
        [UiDefault] = ShaderKind.VertexColorTexture,
        ["Sprites/Default"] = ShaderKind.VertexColorTexture,
        // The GLSL built-ins run in the window; elsewhere they draw as plain texture.
        [BuiltInPrograms.UIGaussianBlur] = ShaderKind.VertexColorTexture,
        [BuiltInPrograms.UILightFlow] = ShaderKind.VertexColorTexture,
        [BuiltInPrograms.BlurBoxCone] = ShaderKind.UnlitTexture,
    };
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly Lock Sync = new();

    /// <summary>Raised once for each unknown shader name, with the warning text.</summary>
    public static event Action<string>? Warning;

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Sync) return [.. Shaders.Keys]; }
    }

    /// <summary>Registers (or replaces) a shader name drawn the way <paramref name="kind"/> says.</summary>
    public static void Register(string name, ShaderKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Sync) Shaders[name] = kind;
    }

    public static bool IsKnown(string name)
    {
        lock (Sync) return Shaders.ContainsKey(name);
    }

    public static ShaderKind Resolve(string name)
    {
        string? warning = null;
        lock (Sync)
        {
            if (Shaders.TryGetValue(name, out var kind)) return kind;
            if (ShaderRegistry.FindCurrent(name) is not null) return ShaderKind.UnlitTexture;
            if (Warned.Add(name)) warning = $"Shader \"{name}\" is not built in; drawing it as {UnlitTexture}";
        }
        if (warning is not null) Warning?.Invoke(warning);
        return ShaderKind.UnlitTexture;
    }
}
