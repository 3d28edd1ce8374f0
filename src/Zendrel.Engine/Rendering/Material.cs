using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>A shader by name with its named parameters; the main texture and colour are the common ones.</summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    /// <summary>What the UI gives a widget's material before each draw (see <see cref="BuiltInPrograms"/>).</summary>
    public const string GrabTextureName = "_GrabTexture", TargetSizeName = "_TargetSize", WidgetRectName = "_WidgetRect";

    /// <summary>Render queue values as scenes use them; at <see cref="TransparentQueue"/> and above depth is not written.</summary>
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _images = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);

    public Material(string shaderName = ShaderLibrary.UnlitTexture)
    {
        ShaderName = shaderName;
    }

    /// <summary>The shader by name: a built-in one or a content shader (see <see cref="Rendering.Shader"/>).</summary>
    public string ShaderName { get; set; }

    /// <summary>The shader <see cref="ShaderName"/> names, or null when it names none; setting it sets the name.</summary>
    public Shader? Shader
    {
        get => Shader.Find(ShaderName);
        set => ShaderName = value?.Name ?? ShaderLibrary.UnlitTexture;
    }
    public int RenderQueue { get; set; } = GeometryQueue;

    /// <summary>
    /// Above 0, a widget drawing with this material first has what was drawn before it copied, at 1/n of the
    /// target's width and height, into its "_GrabTexture" (blurred backdrops); 0 grabs nothing.
    /// </summary>
    public int GrabDownsample { get; set; }

    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>The main texture when it is a <see cref="Texture2D"/>, which the scene renderer uploads as needed.</summary>
    public Texture2D? MainTexture2D
    {
        get => GetTexture2D(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>Offset and scale of the main texture's UVs.</summary>
    public Vector2 TextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 TextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    public Material Clone()
    {
        var copy = new Material(ShaderName) { RenderQueue = RenderQueue, GrabDownsample = GrabDownsample };
        foreach (var (k, v) in _offsets) copy._offsets[k] = v;
        foreach (var (k, v) in _scales) copy._scales[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _matrices) copy._matrices[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        foreach (var (k, v) in _images) copy._images[k] = v;
        return copy;
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _matrices.ContainsKey(name) || _textures.ContainsKey(name) || _images.ContainsKey(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Unset colours read as white, so an unset tint changes nothing.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.White);
    public void SetColor(string name, Color value) => _colors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>Unset matrices read as the identity.</summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.GetValueOrDefault(name, Matrix4x4.Identity);
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;

    /// <summary>A texture property holds a backend texture or a <see cref="Texture2D"/>; setting one kind clears the other.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        _images.Remove(name);
    }

    public Texture2D? GetTexture2D(string name) => _images.GetValueOrDefault(name);
    public void SetTexture(string name, Texture2D? value)
    {
        _images[name] = value;
        _textures.Remove(name);
    }

    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);
    public void SetTextureOffset(string name, Vector2 value) => _offsets[name] = value;

    public Vector2 GetTextureScale(string name) => _scales.GetValueOrDefault(name, Vector2.One);
    public void SetTextureScale(string name, Vector2 value) => _scales[name] = value;

    internal Dictionary<string, float> Floats => _floats;
    internal Dictionary<string, Color> Colors => _colors;
    internal Dictionary<string, Vector4> Vectors => _vectors;
    internal Dictionary<string, Matrix4x4> Matrices => _matrices;
    internal Dictionary<string, Texture?> Textures => _textures;
    internal Dictionary<string, Texture2D?> Images => _images;
    internal Dictionary<string, Vector2> Offsets => _offsets;
    internal Dictionary<string, Vector2> Scales => _scales;
}
