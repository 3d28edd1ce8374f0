namespace Zendrel.Engine;

/// <summary>Replaces a file in one step: a temporary file in the same folder is written, flushed and renamed over it.</summary>
public static class AtomicFile
{
    /// <param name="beforeReplace">Called with the written temporary file just before it replaces the target; a
    /// failure there leaves the target as it was.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, UnixFileMode? unixMode = null, Action<string>? beforeReplace = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
