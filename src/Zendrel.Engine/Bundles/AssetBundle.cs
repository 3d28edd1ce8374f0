namespace Zendrel.Engine.Bundles;

/// <summary>
/// A loaded bundle: assets taken by name and kind. <see cref="Unload"/> closes it; with true it also frees the
/// assets taken from it (textures released, clips silenced), with false those stay usable.
/// </summary>
public sealed class AssetBundle
{
    BundleContent? _content;

    internal AssetBundle(BundleContent content)
    {
        _content = content;
        Name = content.Manifest.Main;
        Source = content.Source;
        if (EngineHost.Current is { } host) content.RegisterShaders(host.Shaders);
    }

    /// <summary>The main asset's name, which is also the bundle file's name.</summary>
    public string Name { get; }
    /// <summary>Where the bundle came from, for messages.</summary>
    public string Source { get; }
    public bool IsUnloaded => _content == null;

    public string[] GetAllAssetNames() => _content?.Manifest.Assets.Select(a => a.Name).ToArray() ?? [];

    public bool Contains(string name) => _content?.Entry(name) != null;

    public AssetKind? KindOf(string name) => _content?.Entry(name)?.Kind;

    /// <summary>The asset named <paramref name="name"/> as <paramref name="type"/>; null when absent, of another kind, damaged or unloaded.</summary>
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (_content == null)
        {
            Log.Error($"bundle '{Source}' is unloaded; asset '{name}' cannot be loaded");
            return null;
        }
        return _content.Load(name, type);
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset in the form its kind loads as (a template, an image, a clip, ...).</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    public void Unload(bool unloadAllLoadedObjects)
    {
        var content = _content;
        _content = null;
        if (unloadAllLoadedObjects) content?.Release();
    }

    /// <summary>Loads plain bundle bytes now.</summary>
    /// <exception cref="BundleException">The bytes are not a valid bundle.</exception>
    public static AssetBundle LoadFromMemory(byte[] data, string source = "memory")
    {
        ArgumentNullException.ThrowIfNull(data);
        using var reader = new BundleReader(data, source);
        return new AssetBundle(BundleContent.Read(reader));
    }

    /// <summary>Loads plain bundle bytes over the next frames; the request reports progress and, when done, the bundle or an error.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, string source = "memory")
    {
        ArgumentNullException.ThrowIfNull(data);
        var request = new AssetBundleCreateRequest(data, source);
        request.Begin();
        return request;
    }

    /// <summary>Reads a bundle file, undoing its head transform with <paramref name="unscramble"/> when given.</summary>
    public static AssetBundle LoadFromFile(string path, Func<byte[], byte[]>? unscramble = null) =>
        LoadFromMemory(ReadFile(path, unscramble), path);

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, Func<byte[], byte[]>? unscramble = null)
    {
        byte[] data;
        try
        {
            data = ReadFile(path, unscramble);
        }
        catch (BundleException e)
        {
            return AssetBundleCreateRequest.Failed(path, e.Message);
        }
        return LoadFromMemoryAsync(data, path);
    }

    static byte[] ReadFile(string path, Func<byte[], byte[]>? unscramble)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleException($"bundle '{path}': {(e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message)}");
        }
        return unscramble == null ? data : unscramble(data);
    }
}
