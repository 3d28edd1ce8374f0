using System.IO.Compression;

namespace Zendrel.Engine.Bundles;

/// <summary>
/// Reads plain bundle bytes step by step: the archive and manifest first, then the files, inflating about
/// <see cref="BytesPerStep"/> bytes a step, so an asynchronous load spreads over frames.
/// </summary>
public sealed class BundleReader : IDisposable
{
    public const int BytesPerStep = 1 << 20;
    /// <summary>Largest file a bundle may hold.</summary>
    public const long MaxFileSize = 256L << 20;

    readonly string _source;
    readonly ZipArchive _zip;
    readonly List<ZipArchiveEntry> _pending;
    readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    readonly BundleManifest _manifest;
    readonly int _total;

    public BundleReader(byte[] data, string source)
    {
        _source = source;
        try
        {
            _zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var manifestEntry = _zip.GetEntry(BundleManifest.FileName) ?? throw Fail($"no {BundleManifest.FileName}");
            _manifest = ParseManifest(Inflate(manifestEntry));
            _pending = _zip.Entries.Where(e => e.FullName != BundleManifest.FileName && !e.FullName.EndsWith('/')).ToList();
            var names = _pending.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
            foreach (var asset in _manifest.Assets)
                if (!names.Contains(asset.File)) throw Fail($"asset '{asset.Name}' names file '{asset.File}', which is not in the archive");
            _total = _pending.Count;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            _zip?.Dispose();
            throw Fail(data.Length == 0 ? "no data" : "not a readable ZIP archive (" + e.Message + ")");
        }
        catch
        {
            _zip?.Dispose();
            throw;
        }
    }

    public string Source => _source;
    public BundleManifest Manifest => _manifest;

    public bool IsDone => _pending.Count == 0;

    /// <summary>Fraction of the files inflated so far.</summary>
    public float Progress => _total == 0 ? 1f : (float)(_total - _pending.Count) / _total;

    /// <summary>Inflates the next files, at least one, until about <see cref="BytesPerStep"/> bytes are read.</summary>
    public void Step()
    {
        long read = 0;
        while (_pending.Count > 0 && (read == 0 || read < BytesPerStep))
        {
            var entry = _pending[^1];
            _pending.RemoveAt(_pending.Count - 1);
            var bytes = Inflate(entry);
            _files[entry.FullName] = bytes;
            read += Math.Max(1, bytes.Length);
        }
    }

    /// <summary>Every file of the bundle by archive name, inflating what is left.</summary>
    public Dictionary<string, byte[]> Finish()
    {
        while (!IsDone) Step();
        return _files;
    }

    public void Dispose() => _zip.Dispose();

    byte[] Inflate(ZipArchiveEntry entry)
    {
        try
        {
            if (entry.Length > MaxFileSize) throw Fail($"file '{entry.FullName}' is larger than {MaxFileSize >> 20} MB");
            using var stream = entry.Open();
            // Read one byte past the size the archive states, so data that inflates to more is caught.
            var bytes = new byte[entry.Length];
            int read = 0, n;
            while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
            if (read != bytes.Length) throw Fail($"file '{entry.FullName}' is truncated");
            if (stream.ReadByte() >= 0) throw Fail($"file '{entry.FullName}' is damaged (longer than the archive says)");
            if (Crc32.Compute(bytes) != entry.Crc32) throw Fail($"file '{entry.FullName}' is damaged (checksum mismatch)");
            return bytes;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw Fail($"file '{entry.FullName}' is damaged ({e.Message})");
        }
    }

    BundleManifest ParseManifest(byte[] json)
    {
        try
        {
            return BundleManifest.Parse(json);
        }
        catch (BundleException e)
        {
            throw Fail(e.Message);
        }
    }

    BundleException Fail(string problem) => new($"bundle '{_source}': {problem}");
}
