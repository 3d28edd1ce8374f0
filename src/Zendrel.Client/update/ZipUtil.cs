using ICSharpCode.SharpZipLib.Zip;
using Zendrel.Engine;

namespace Zendrel;

/// <summary>Extraction of content packages, and the operations that pack them.</summary>
public static partial class ZipUtil
{
    const int CopyBufferSize = 2048;
    const int FileBufferSize = 64 * 1024;

    /// <summary>Entry names are read as UTF-8 whether or not an entry carries the Unicode flag.</summary>
    static StringCodec Utf8Names => StringCodec.FromCodePage(65001);

    /// <summary>
    /// Extracts the archive at <paramref name="path"/> below the folder <paramref name="dirpath"/> (a path
    /// ending with a separator). Only a failure to open the archive reaches the caller; any later failure is
    /// logged and ends the extraction, leaving the files already written. Each file is written under a
    /// temporary name and renamed into place when whole. Entries that would land outside the folder are
    /// never written.
    /// </summary>
    public static void UnzipFile(string path, string dirpath, CancellationToken cancel = default)
    {
        Log.Info("UnzipFile=>" + path + " dirpath=>" + dirpath);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileBufferSize);
        using var zip = new ZipInputStream(file, Utf8Names);
        try
        {
            var baseFolder = Path.GetDirectoryName(dirpath) ?? dirpath;
            var fullBase = Path.GetFullPath(baseFolder);
            using var writer = new ExtractionWriter(CopyBufferSize);
            while (zip.GetNextEntry() is { } entry)
            {
                cancel.ThrowIfCancellationRequested();
                if (string.IsNullOrEmpty(entry.Name)) continue;
                var (directoryPart, fileName) = SplitEntryName(entry.Name);
                if (fileName.Length == 0) continue;
                var folder = baseFolder + "/" + directoryPart.Replace(':', '$');
                var target = folder + "/" + fileName;
                if (!StaysBelow(entry.Name, fullBase, target))
                {
                    Log.Warning("UnzipFile skips an entry outside the folder: " + entry.Name);
                    continue;
                }
                Directory.CreateDirectory(folder);
                CopyEntry(zip, target, writer, cancel);
            }
            writer.Finish();
        }
        catch (OperationCanceledException)
        {
            Log.Warning("UnzipFile stopped: " + path);
        }
        catch (Exception ex)
        {
            Log.Error("解压出错!! ex:" + ex);
        }
    }

    static (string Directory, string File) SplitEntryName(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? ("", name) : (name[..slash], name[(slash + 1)..]);
    }

    /// <summary>False for names with a ".." segment, rooted names, and anything whose path resolves outside the base.</summary>
    static bool StaysBelow(string entryName, string fullBase, string target)
    {
        if (entryName.StartsWith('/') || entryName.StartsWith('\\') || Path.IsPathRooted(entryName)) return false;
        if (entryName.Split('/', '\\').Contains("..")) return false;
        var fullTarget = Path.GetFullPath(target);
        return fullTarget.StartsWith(Path.TrimEndingDirectorySeparator(fullBase) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Inflates one entry in 2048-byte blocks and hands them to the writer.</summary>
    static void CopyEntry(ZipInputStream zip, string target, ExtractionWriter writer, CancellationToken cancel)
    {
        writer.Open(target);
        while (true)
        {
            var block = writer.TakeBlock(cancel);
            int read;
            try
            {
                read = zip.Read(block, 0, block.Length);
            }
            catch
            {
                writer.Return(block);
                throw;
            }
            if (read == 0)
            {
                writer.Return(block);
                break;
            }
            writer.Write(block, read);
            cancel.ThrowIfCancellationRequested();
        }
        writer.Commit();
    }
}
