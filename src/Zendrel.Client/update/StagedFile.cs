namespace Zendrel;

/// <summary>
/// A file written under a temporary sibling name and renamed into place by <see cref="Commit"/>, so that a
/// crash, a kill or a failure in the middle never leaves a truncated file under the final name.
/// Disposing without a commit deletes the temporary file.
/// </summary>
public sealed class StagedFile : IDisposable
{
    const int BufferSize = 16 * 1024;

    readonly FileStream stream;
    bool committed;

    public StagedFile(string path)
    {
        FinalPath = Path.GetFullPath(path);
        TempPath = TempPathFor(FinalPath);
        stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize);
    }

    public string FinalPath { get; }

    public string TempPath { get; }

    public Stream Stream => stream;

    /// <summary>The temporary name used for <paramref name="path"/>: a hidden sibling, reused by the next attempt.</summary>
    public static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + ".part");
    }

    /// <summary>Flushes the content to the disk, closes it and moves it over the final name, replacing any file
    /// there: after a power loss the final name holds the old file or the whole new one.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(committed, this);
        stream.Flush(flushToDisk: true);
        stream.Dispose();
        File.Move(TempPath, FinalPath, overwrite: true);
        committed = true;
    }

    public void Dispose()
    {
        if (committed) return;
        stream.Dispose();
        try { File.Delete(TempPath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
