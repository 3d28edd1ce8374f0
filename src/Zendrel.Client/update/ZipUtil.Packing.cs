using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Zendrel.Engine;

namespace Zendrel;

// Packing of content packages; used by content preparation, never by the client at run time.
public static partial class ZipUtil
{
    const int AesKeyBits = 256;

    /// <summary>
    /// Packs <paramref name="DirectoryToZip"/> into <paramref name="ZipedPath"/>/<paramref name="ZipedFileName"/>.zip
    /// (the folder's own name when empty), every entry below <paramref name="folderName"/>. With
    /// <paramref name="IsEncrypt"/> the entries are AES-encrypted with the packing password of <see cref="PackingSettings.Current"/>.
    /// </summary>
    public static void ZipDirectory(string folderName, string DirectoryToZip, string ZipedPath, string ZipedFileName, bool IsEncrypt)
    {
        if (!Directory.Exists(DirectoryToZip))
            throw new FileNotFoundException("指定的目录: " + DirectoryToZip + " 不存在!");
        if (string.IsNullOrEmpty(ZipedFileName))
            ZipedFileName = new DirectoryInfo(DirectoryToZip).Name;
        using var file = File.Create(Path.Combine(ZipedPath, ZipedFileName + ".zip"));
        using var s = new ZipOutputStream(file);
        if (IsEncrypt)
            s.Password = PackingSettings.Current?.ZipPassword
                ?? throw new InvalidOperationException("packing with protection needs the packing settings (" + PackingSettings.DefaultFileName + ")");
        ZipSetp(folderName, DirectoryToZip, s, "");
    }

    /// <summary>Writes every file below <paramref name="strDirectory"/> as folderName/parentPath/relative path.</summary>
    public static void ZipSetp(string folderName, string strDirectory, ZipOutputStream s, string parentPath)
    {
        if (!strDirectory.EndsWith(Path.DirectorySeparatorChar))
            strDirectory += Path.DirectorySeparatorChar;
        foreach (var path in SortedEntries(strDirectory))
        {
            var name = Path.GetFileName(path);
            if (Directory.Exists(path))
            {
                ZipSetp(folderName, path, s, parentPath + name + "\\");
                continue;
            }
            var entryName = (folderName + "/" + parentPath + name).Replace('\\', '/');
            Log.Info("fileName:" + entryName);
            WriteFileEntry(s, entryName, path, DateTime.Now);
        }
    }

    /// <summary>Packs <paramref name="sourceFilePath"/> with every entry below the top folder <paramref name="gameFolderName"/>.</summary>
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath, string gameFolderName) =>
        CreateZip(sourceFilePath, destinationZipFilePath, gameFolderName, DateTime.Now);

    /// <summary>
    /// Packs <paramref name="sourceFilePath"/> as <see cref="CreateZip(string, string, string)"/> does, every entry
    /// dated <paramref name="entryTime"/>, so the same files always give the same archive. An empty
    /// <paramref name="gameFolderName"/> puts the entries at the archive's root.
    /// </summary>
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath, string gameFolderName, DateTime entryTime)
    {
        if (!sourceFilePath.EndsWith(Path.DirectorySeparatorChar))
            sourceFilePath += Path.DirectorySeparatorChar;
        using var file = File.Create(destinationZipFilePath);
        using var zipStream = new ZipOutputStream(file);
        CreateZipFiles(sourceFilePath, sourceFilePath, zipStream, gameFolderName, entryTime);
        zipStream.Finish();
    }

    /// <summary>Writes every file below <paramref name="sourceFilePath"/> as gameFolderName/its relative path.</summary>
    public static void CreateZipFiles(string sourceFilePath, ZipOutputStream zipStream, string gameFolderName) =>
        CreateZipFiles(sourceFilePath, sourceFilePath, zipStream, gameFolderName, DateTime.Now);

    static void CreateZipFiles(string root, string folder, ZipOutputStream zipStream, string gameFolderName, DateTime entryTime)
    {
        foreach (var path in SortedEntries(folder))
        {
            if (Directory.Exists(path))
            {
                Log.Info("文件夹 file=" + path);
                CreateZipFiles(root, path, zipStream, gameFolderName, entryTime);
                continue;
            }
            var relative = Path.GetRelativePath(root, path);
            var entryName = (gameFolderName.Length == 0 ? relative : gameFolderName + "/" + relative).Replace('\\', '/');
            Log.Info("file path:" + entryName);
            WriteFileEntry(zipStream, entryName, path, entryTime);
        }
    }

    /// <summary>Packs a folder with the library's folder packer, taking file names that match <paramref name="fileFilter"/>.</summary>
    public static void CreateZip(string zipFileName, string sourceDirectory, bool recurse, string fileFilter)
    {
        if (string.IsNullOrEmpty(sourceDirectory))
            throw new ArgumentNullException("SourceZipDirectory");
        if (string.IsNullOrEmpty(zipFileName))
            throw new ArgumentNullException("TargetZipName");
        if (!Directory.Exists(sourceDirectory))
            throw new DirectoryNotFoundException("SourceDirecotry");
        if (Path.GetExtension(zipFileName).ToUpperInvariant() != ".ZIP")
            throw new ArgumentException("TargetZipName  is not zip");
        new FastZip().CreateZip(zipFileName, sourceDirectory, recurse, fileFilter);
    }

    /// <summary>Extracts a whole archive with the library's folder extractor, taking entries that match <paramref name="fileFilter"/>.</summary>
    public static void ExtractZip(string zipFileName, string targetDirectory, string fileFilter)
    {
        if (string.IsNullOrEmpty(zipFileName))
            throw new ArgumentNullException("ZIPFileName");
        if (!File.Exists(zipFileName))
            throw new FileNotFoundException("zipFileName");
        if (Path.GetExtension(zipFileName).ToUpperInvariant() != ".ZIP")
            throw new ArgumentException("ZipFileName is not Zip ");
        new FastZip().ExtractZip(zipFileName, targetDirectory, fileFilter);
    }

    /// <summary>Appends every file of <paramref name="di"/> and of all its subfolders to <paramref name="result"/>.</summary>
    public static void GetFiles(DirectoryInfo di, ref List<FileInfo> result)
    {
        result.AddRange(di.GetFiles());
        foreach (var sub in di.GetDirectories())
            GetFiles(sub, ref result);
    }

    static IEnumerable<string> SortedEntries(string folder) =>
        Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal);

    static void WriteFileEntry(ZipOutputStream zip, string entryName, string path, DateTime entryTime)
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
