using Zendrel.Engine.Bundles;

namespace Zendrel.Pack;

/// <summary>One file of a root's asset folder: its name in bundles, its kind and its path below the folder.</summary>
public sealed record AssetFile(string Name, AssetKind Kind, string Relative, string FullPath);

/// <summary>
/// The asset folder of a content root ("assets/"): every file is an asset named after its file name without
/// the kind's ending ("bg.png" is "bg", "cards.atlas.json" is "cards"). Names are unique across the folder.
/// GLSL stage files (".vert", ".frag", ".glsl") are no assets of their own: shader files name them.
/// </summary>
public sealed class AssetLibrary
{
    /// <summary>File endings and the kind they give, longest first; anything else is a text asset.</summary>
    static readonly (string Ending, AssetKind Kind)[] Endings =
    [
        (".template.json", AssetKind.Template), (".atlas.json", AssetKind.Atlas), (".material.json", AssetKind.Material),
        (".shader.json", AssetKind.Shader),
        (".mesh.json", AssetKind.Mesh), (".clip.json", AssetKind.Clip),
        (".png", AssetKind.Texture), (".jpg", AssetKind.Texture), (".jpeg", AssetKind.Texture),
        (".ttf", AssetKind.Font), (".wav", AssetKind.Audio), (".ogg", AssetKind.Audio), (".mp3", AssetKind.Audio),
        (".mp4", AssetKind.Video), (".webm", AssetKind.Video),
    ];

    readonly Dictionary<string, AssetFile> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, AssetFile> _byPath = new(StringComparer.Ordinal);
    static readonly string[] StageEndings = [".vert", ".frag", ".glsl"];
    Dictionary<string, AssetFile>? _shaders;

    public AssetLibrary(string folder, IEnumerable<string> relativeFiles)
    {
        Folder = folder;
        foreach (var relative in relativeFiles)
        {
            var (name, kind) = NameAndKind(Path.GetFileName(relative));
            var asset = new AssetFile(name, kind, relative, Path.Combine(folder, relative));
            if (StageEndings.Any(e => relative.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            {
                _byPath[relative] = asset;
                continue;
            }
            if (_byName.TryGetValue(name, out var other))
                throw new PackException($"{asset.FullPath}: asset name '{name}' is also used by {other.FullPath}");
            _byName[name] = asset;
            _byPath[relative] = asset;
        }
    }

    /// <summary>The asset folder; it need not exist.</summary>
    public string Folder { get; }

    public AssetFile? Find(string name) => _byName.GetValueOrDefault(name);

    public AssetFile? FindFile(string relative) => _byPath.GetValueOrDefault(relative);

    /// <summary>The shader file whose "name" is <paramref name="shaderName"/> (what materials and widgets call it).</summary>
    public AssetFile? FindShader(string shaderName)
    {
        _shaders ??= _byName.Values.Where(a => a.Kind == AssetKind.Shader)
            .Select(a => (Name: BundleBuilder.ShaderName(a), Asset: a))
            .Where(s => s.Name is not null)
            .ToDictionary(s => s.Name!, s => s.Asset, StringComparer.Ordinal);
        return _shaders.GetValueOrDefault(shaderName);
    }

    /// <summary>The asset name and kind of a file name.</summary>
    public static (string Name, AssetKind Kind) NameAndKind(string fileName)
    {
        foreach (var (ending, kind) in Endings)
            if (fileName.Length > ending.Length && fileName.EndsWith(ending, StringComparison.OrdinalIgnoreCase))
                return (fileName[..^ending.Length], kind);
        var dot = fileName.LastIndexOf('.');
        return (dot > 0 ? fileName[..dot] : fileName, AssetKind.Text);
    }
}
