using ICSharpCode.SharpZipLib.Zip;
using Zendrel.Engine;

namespace Zendrel;

// Packing of content packages; used by content preparation, never by the client at run time.
public static partial class ZipUtil
{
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
        foreach (var path in ContentZip.SortedEntries(strDirectory))
        {
            var name = Path.GetFileName(path);
            if (Directory.Exists(path))
            {
                ZipSetp(folderName, path, s, parentPath + name + "\\");
                continue;
            }
            var entryName = (folderName + "/" + parentPath + name).Replace('\\', '/');
            Log.Info("fileName:" + entryName);
            ContentZip.WriteFileEntry(s, entryName, path, DateTime.Now);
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
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath, string gameFolderName, DateTime entryTime) =>
        ContentZip.Create(sourceFilePath, destinationZipFilePath, gameFolderName, entryTime, Log.Info);

    /// <summary>Writes every file below <paramref name="sourceFilePath"/> as gameFolderName/its relative path.</summary>
    public static void CreateZipFiles(string sourceFilePath, ZipOutputStream zipStream, string gameFolderName) =>
        ContentZip.WriteFolder(sourceFilePath, sourceFilePath, zipStream, gameFolderName, DateTime.Now, Log.Info);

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
}
