namespace Zendrel.Pack;

/// <summary>
/// A build's output, written into a work folder beside the output folder and moved over it only when the
/// whole build has succeeded. Files come in in the order they are published; an output file that already
/// holds the same bytes is left alone, and files of an earlier build that this one no longer makes are
/// removed. A failed build leaves the output folder as it was.
/// </summary>
public sealed class StagedOutput : IDisposable
{
    /// <summary>Marks a folder as a packer output, which a build may replace; a folder without it must be empty.</summary>
    public const string Marker = ".zendrel-pack";

    readonly List<(string Relative, string Staged)> _files = [];
    readonly HashSet<string> _names = new(StringComparer.Ordinal);
    readonly FileStream _lock;

    public StagedOutput(string output)
    {
        Output = Path.GetFullPath(output);
        if (Directory.Exists(Output) && !File.Exists(Path.Combine(Output, Marker)) && Directory.EnumerateFileSystemEntries(Output).Any())
            throw new PackException($"{Output}: the folder holds files and is not a packer output (no {Marker}); choose an empty or new folder");
        var parent = Path.GetDirectoryName(Output) ?? throw new PackException($"{Output}: the output cannot be a file system root");
        var name = "." + Path.GetFileName(Output);
        Directory.CreateDirectory(parent);
        _lock = TakeLock(Path.Combine(parent, name + ".lock"));
        // Holding the lock, any work folder left beside the output is from a build that was cut short.
        foreach (var stale in Directory.GetDirectories(parent, name + ".build-*"))
            Directory.Delete(stale, recursive: true);
        Work = Path.Combine(parent, name + ".build-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Work);
    }

    public string Output { get; }

    /// <summary>The work folder; <see cref="Stage"/> paths are below it.</summary>
    public string Work { get; }

    /// <summary>A place in the work folder for a file that is made there (by a packing tool, say).</summary>
    public string Stage(string workRelative)
    {
        var path = Path.Combine(Work, workRelative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>Publishes the work file <paramref name="workRelative"/> as <paramref name="outputRelative"/>.</summary>
    public void Publish(string outputRelative, string workRelative)
    {
        if (!_names.Add(outputRelative)) throw new InvalidOperationException($"{outputRelative} is published twice");
        _files.Add((outputRelative, Path.Combine(Work, workRelative)));
    }

    public void Write(string outputRelative, string workRelative, byte[] data)
    {
        File.WriteAllBytes(Stage(workRelative), data);
        Publish(outputRelative, workRelative);
    }

    public string? ReadOutputText(string outputRelative)
    {
        var path = Path.Combine(Output, outputRelative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public byte[]? ReadOutputBytes(string outputRelative)
    {
        var path = Path.Combine(Output, outputRelative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Moves the changed files into the output in publishing order, then removes what is no longer made.</summary>
    public (List<string> Written, List<string> Removed) Commit()
    {
        var written = new List<string>();
        var removed = new List<string>();
        Directory.CreateDirectory(Output);
        var marker = Path.Combine(Output, Marker);
        if (!File.Exists(marker)) File.WriteAllBytes(marker, []);
        foreach (var (relative, staged) in _files)
        {
            var target = Path.Combine(Output, relative);
            if (File.Exists(target) && SameBytes(staged, target)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(staged, target, overwrite: true);
            written.Add(relative);
        }
        foreach (var path in Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList())
        {
            var relative = Path.GetRelativePath(Output, path).Replace('\\', '/');
            if (relative == Marker || _names.Contains(relative)) continue;
            File.Delete(path);
            removed.Add(relative);
        }
        RemoveEmptyFolders(Output);
        return (written, removed);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Work)) Directory.Delete(Work, recursive: true);
        }
        finally
        {
            _lock.Dispose();
        }
    }

    /// <summary>One build at a time per output folder.</summary>
    static FileStream TakeLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException)
        {
            throw new PackException($"{path}: another build is writing this output folder");
        }
    }

    static bool SameBytes(string a, string b)
    {
        var left = new FileInfo(a);
        var right = new FileInfo(b);
        return left.Length == right.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    static void RemoveEmptyFolders(string folder)
    {
        foreach (var sub in Directory.GetDirectories(folder))
        {
            RemoveEmptyFolders(sub);
            if (!Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
        }
    }
}
