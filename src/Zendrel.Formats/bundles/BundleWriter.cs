using System.IO.Compression;

namespace Zendrel.Engine.Bundles;

/// <summary>
/// Builds a bundle: a deflated ZIP with "bundle.json" and the asset files. Entries carry a fixed time stamp and
/// keep their order, so the same assets always give the same bytes.
/// </summary>
public sealed class BundleWriter(string main)
{
    static readonly DateTimeOffset FixedStamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly List<BundleAssetEntry> _assets = [];
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    readonly List<string> _fileOrder = [];

    public string Main { get; } = string.IsNullOrEmpty(main) ? throw new ArgumentException("a bundle needs a main asset name", nameof(main)) : main;

    /// <summary>Lists an asset stored in <paramref name="file"/>; the file is added unless <paramref name="data"/> is null (already added).</summary>
    public BundleWriter Add(string name, AssetKind kind, string file, byte[]? data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_assets.Any(a => a.Name == name)) throw new ArgumentException($"asset '{name}' is already in the bundle", nameof(name));
        if (data != null) AddFile(file, data);
        _assets.Add(new BundleAssetEntry(name, kind, file));
        return this;
    }

    public BundleWriter Add(string name, AssetKind kind, string file, string text) =>
        Add(name, kind, file, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a file that no manifest entry names directly, such as an atlas image.</summary>
    public BundleWriter AddFile(string file, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        ArgumentNullException.ThrowIfNull(data);
        if (file == BundleManifest.FileName || file.EndsWith('/')) throw new ArgumentException($"'{file}' cannot be a bundle file name", nameof(file));
        if (!_files.ContainsKey(file)) _fileOrder.Add(file);
        _files[file] = data;
        return this;
    }

    /// <summary>The plain bundle bytes (no head transform).</summary>
    public byte[] ToArray()
    {
        var manifest = new BundleManifest(Main, _assets);
        foreach (var asset in _assets)
            if (!_files.ContainsKey(asset.File)) throw new InvalidOperationException($"asset '{asset.Name}' names file '{asset.File}', which was not added");
        BundleManifest.Parse(manifest.ToJson());
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest.FileName, manifest.ToJson());
            foreach (var file in _fileOrder) Write(zip, file, _files[file]);
        }
        return stream.ToArray();
    }

    /// <summary>Writes the bundle to <paramref name="path"/> in one step, after <paramref name="scramble"/> when given.</summary>
    public void Save(string path, Func<byte[], byte[]>? scramble = null)
    {
        var bytes = ToArray();
        AtomicFile.WriteAllBytes(path, scramble == null ? bytes : scramble(bytes));
    }

    static void Write(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedStamp;
        using var output = entry.Open();
        output.Write(data);
    }
}
