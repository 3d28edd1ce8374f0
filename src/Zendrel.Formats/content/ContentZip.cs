using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Zendrel;

/// <summary>
/// Writes content packages: the files below a folder in ordinal order, each entry under a top folder and dated
/// with one given time, so the same files always give the same archive.
/// </summary>
public static class ContentZip
{
    const int AesKeyBits = 256;

    /// <summary>
    /// Packs <paramref name="sourceFolder"/> into <paramref name="destination"/>, every entry below
    /// <paramref name="topFolder"/> (at the archive's root when empty) and dated <paramref name="entryTime"/>.
    /// <paramref name="log"/> hears a line for each folder and entry.
    /// </summary>
    public static void Create(string sourceFolder, string destination, string topFolder, DateTime entryTime, Action<string>? log = null)
    {
        if (!sourceFolder.EndsWith(Path.DirectorySeparatorChar))
            sourceFolder += Path.DirectorySeparatorChar;
        using var file = File.Create(destination);
        using var zipStream = new ZipOutputStream(file);
        WriteFolder(sourceFolder, sourceFolder, zipStream, topFolder, entryTime, log);
        zipStream.Finish();
    }

    /// <summary>Writes every file below <paramref name="folder"/> as topFolder/its path relative to <paramref name="root"/>.</summary>
    public static void WriteFolder(string root, string folder, ZipOutputStream zipStream, string topFolder, DateTime entryTime, Action<string>? log = null)
    {
        foreach (var path in SortedEntries(folder))
        {
            if (Directory.Exists(path))
            {
                log?.Invoke("文件夹 file=" + path);
                WriteFolder(root, path, zipStream, topFolder, entryTime, log);
                continue;
            }
            var relative = Path.GetRelativePath(root, path);
            var entryName = (topFolder.Length == 0 ? relative : topFolder + "/" + relative).Replace('\\', '/');
            log?.Invoke("file path:" + entryName);
            WriteFileEntry(zipStream, entryName, path, entryTime);
        }
    }

    /// <summary>The files and folders of <paramref name="folder"/> in ordinal order.</summary>
    public static IEnumerable<string> SortedEntries(string folder) =>
        Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal);

    /// <summary>Writes the file at <paramref name="path"/> as one stored-size entry; AES-encrypted when the stream has a password.</summary>
    public static void WriteFileEntry(ZipOutputStream zip, string entryName, string path, DateTime entryTime)
    {
        var bytes = File.ReadAllBytes(path);
        var crc = new Crc32();
        crc.Update(bytes);
        var entry = new ZipEntry(entryName)
        {
            DateTime = entryTime,
            Size = bytes.Length,
            Crc = crc.Value,
            IsUnicodeText = true,
        };
        if (zip.Password != null) entry.AESKeySize = AesKeyBits;
        zip.PutNextEntry(entry);
        zip.Write(bytes, 0, bytes.Length);
    }
}
