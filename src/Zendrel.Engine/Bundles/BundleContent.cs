using System.Text;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Bundles;

/// <summary>
/// The files of a loaded bundle and the assets decoded from them, each decoded once. Templates taken from the
/// bundle keep this alive to resolve their asset names, also after the bundle is unloaded keeping its assets.
/// </summary>
internal sealed class BundleContent(string source, BundleManifest manifest, Dictionary<string, byte[]> files) : ITemplateAssets
{
    readonly Dictionary<string, BundleAssetEntry> _entries = manifest.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
    readonly Dictionary<string, object> _decoded = new(StringComparer.Ordinal);
    bool _released;

    /// <summary>The rest of <paramref name="reader"/>'s files, ready to decode.</summary>
    public static BundleContent Read(BundleReader reader) => new(reader.Source, reader.Manifest, reader.Finish());

    public string Source { get; } = source;
    public BundleManifest Manifest { get; } = manifest;

    public BundleAssetEntry? Entry(string name) => _entries.GetValueOrDefault(name);

    public object? Find(string name, Type type) => Load(name, type);

    /// <summary>The asset as <paramref name="type"/>, or null when absent, of another kind or damaged (logged).</summary>
    public object? Load(string name, Type type)
    {
        if (_released || !_entries.TryGetValue(name, out var entry)) return null;
        object natural;
        try
        {
            natural = Natural(entry);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or TemplateException or ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error($"bundle '{Source}': asset '{name}' ({AssetKinds.NameOf(entry.Kind)}, {entry.File}) cannot be read: {e.Message}");
            return null;
        }
        if (type.IsInstanceOfType(natural)) return natural;
        return natural switch
        {
            Texture2D texture when type == typeof(Image) => texture.Image,
            TextAsset text when type == typeof(string) => text.Text,
            TextAsset text when type == typeof(byte[]) => text.Bytes,
            ShaderSource shader when type == typeof(Shader) => Shader.Find(shader.Name),
            _ => null,
        };
    }

    /// <summary>Hands every shader of the bundle to <paramref name="shaders"/>, so materials and scripts find them by name.</summary>
    public void RegisterShaders(ShaderRegistry shaders)
    {
        foreach (var entry in Manifest.Assets)
            if (entry.Kind == AssetKind.Shader && Load(entry.Name, typeof(ShaderSource)) is ShaderSource shader) shaders.Add(shader);
    }

    /// <summary>
    /// Frees what was decoded: clips stop and play no more, templates resolve nothing more, and the bundle lets go
    /// of its textures (renderers free their copies once nothing else holds them).
    /// </summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        foreach (var asset in _decoded.Values)
            if (asset is AudioClip clip) clip.Unload();
        _decoded.Clear();
        files.Clear();
    }

    /// <summary>Whether an asset of <paramref name="kind"/> loads as a member of <paramref name="type"/> (see <see cref="Load"/>).</summary>
    public static bool LoadsAs(AssetKind kind, Type type) =>
        type.IsAssignableFrom(NaturalType(kind))
        || kind == AssetKind.Texture && type == typeof(Image)
        || kind == AssetKind.Text && (type == typeof(string) || type == typeof(byte[]))
        || kind == AssetKind.Shader && type == typeof(Shader);

    /// <summary>What <see cref="Natural"/> decodes an asset of <paramref name="kind"/> to.</summary>
    static Type NaturalType(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(Template),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Atlas => typeof(Atlas),
        AssetKind.Font => typeof(Font),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Material => typeof(Material),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.Clip => typeof(AnimationClip),
        AssetKind.Video => typeof(VideoClip),
        AssetKind.Shader => typeof(ShaderSource),
        _ => typeof(void),
    };

    object Natural(BundleAssetEntry entry)
    {
        if (_decoded.TryGetValue(entry.Name, out var done)) return done;
        var data = File(entry.File);
        object asset = entry.Kind switch
        {
            AssetKind.Template => Template.Parse(Encoding.UTF8.GetString(data), $"{Source}:{entry.File}", this),
            AssetKind.Texture => Texture2D.Decode(data, entry.Name),
            AssetKind.Atlas => ReadAtlas(entry, data),
            AssetKind.Font => new Font(data),
            AssetKind.Audio => AudioClip.Decode(data, entry.Name),
            AssetKind.Text => new TextAsset(entry.Name, data),
            AssetKind.Material => AssetJson.ReadMaterial(data, textureName => Load(textureName, typeof(Texture2D)) as Texture2D),
            AssetKind.Mesh => AssetJson.ReadMesh(data),
            AssetKind.Clip => AssetJson.ReadClip(data, entry.Name),
            AssetKind.Video => new VideoClip(entry.Name, data),
            AssetKind.Shader => AssetJson.ReadShader(data, File),
            _ => throw new FormatException($"kind {entry.Kind} has no reader"),
        };
        return _decoded[entry.Name] = asset;
    }

    /// <summary>An atlas file is the frame list of <see cref="Atlas.Parse"/> with the archive file of its image under "image".</summary>
    Atlas ReadAtlas(BundleAssetEntry entry, byte[] data)
    {
        var json = Encoding.UTF8.GetString(data);
        return Atlas.Parse(entry.Name, Texture2D.Decode(File(AssetJson.AtlasImage(data)), entry.Name), json);
    }

    byte[] File(string name) => files.TryGetValue(name, out var data) ? data : throw new FormatException($"file '{name}' is not in the bundle");
}
