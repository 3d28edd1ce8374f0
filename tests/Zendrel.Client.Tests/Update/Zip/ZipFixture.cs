using ICSharpCode.SharpZipLib.Zip;
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>A temporary folder, the engine log lines written meanwhile, and archives with any entry names.</summary>
public sealed class ZipFixture : IDisposable
{
    public ZipFixture() => Zendrel.Engine.Log.AddSink(Log);

    public string Root { get; } = Directory.CreateTempSubdirectory("zendrel-zip-").FullName;

    public MemoryLogSink Log { get; } = new();

    public IEnumerable<string> Lines => Log.Entries.Select(e => e.Message);

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Writes an archive whose entries keep their names exactly, stored as UTF-8 without the Unicode flag.</summary>
    public string Archive(string name, params (string Name, byte[] Data)[] entries) => WriteArchive(PathOf(name), entries);

    /// <summary>Writes an archive at <paramref name="path"/> as <see cref="Archive"/> does.</summary>
    public static string WriteArchive(string path, params (string Name, byte[] Data)[] entries)
    {
        using var file = File.Create(path);
        using var zip = new ZipOutputStream(file, StringCodec.FromCodePage(65001));
        foreach (var (entryName, data) in entries)
        {
            zip.PutNextEntry(new ZipEntry(entryName) { IsUnicodeText = false });
            zip.Write(data);
        }
        return path;
    }

    /// <summary>Writes an archive whose entry names are stored exactly as given, even rooted or with ".." segments.</summary>
    public string RawArchive(string name, params (string Name, byte[] Data)[] entries)
    {
        var path = PathOf(name);
        using var archive = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
        foreach (var (entryName, data) in entries)
        {
            using var stream = archive.CreateEntry(entryName).Open();
            stream.Write(data);
        }
        return path;
    }

    /// <summary>Every file below <paramref name="folder"/>, relative, with "/" separators, sorted.</summary>
    public static string[] Tree(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Bytes that deflate cannot shrink, so an archive holding them is about as long as they are.</summary>
    public static byte[] Noise(int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        Zendrel.Engine.Log.RemoveSink(Log);
        Directory.Delete(Root, recursive: true);
    }
}
