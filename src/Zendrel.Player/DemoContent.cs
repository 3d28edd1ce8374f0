using System.Security.Cryptography;
using System.Text;
using Zendrel.Engine;
using Zendrel.Pack;

namespace Zendrel.Player;

/// <summary>The content the player serves itself: found beside the repository, packed into a cache below the data folder.</summary>
public static class DemoContent
{
    public const string FolderName = "content";
    const string StampFile = "content.stamp";

    /// <summary>The given content folder, or the first "content" folder with a hall found walking up from the player.</summary>
    public static string Find(string? given)
    {
        if (given != null)
        {
            var full = Path.GetFullPath(given);
            return Directory.Exists(Path.Combine(full, SourceRoot.HallName))
                ? full
                : throw new StartFailure($"{given}: not a content folder (it has no {SourceRoot.HallName} folder)");
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, SourceRoot.HallName))) return candidate;
        }
        throw new StartFailure($"no {FolderName} folder found above {AppContext.BaseDirectory}; name one with --content DIR or use --server URL");
    }

    /// <summary>Packs <paramref name="source"/> into <paramref name="output"/> unless neither it nor the two settings changed
    /// since the last build; what the build changed, or null when it was up to date.</summary>
    public static PackReport? Build(string source, string output, DeploymentSettings settings, PackingSettings packing)
    {
        try
        {
            return BuildOrThrow(source, output, settings, packing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CannotBuild(output, e);
        }
    }

    /// <summary>Creates <paramref name="output"/> if missing, so that it can be served while it is built (a new one stays empty until then).</summary>
    public static void CreateOutput(string output)
    {
        try
        {
            Directory.CreateDirectory(output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw CannotBuild(output, e);
        }
    }

    static StartFailure CannotBuild(string output, Exception e) => new($"{output}: cannot build the content: {e.Message}");

    static PackReport? BuildOrThrow(string source, string output, DeploymentSettings settings, PackingSettings packing)
    {
        var stampPath = Path.Combine(Path.GetDirectoryName(output)!, StampFile);
        var stamp = Stamp(source, settings, packing);
        if (Directory.Exists(output) && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
        {
            Log.Info("content up to date");
            return null;
        }
        Log.Info("building the content");
        PackReport report;
        try
        {
            report = ContentPacker.Build(new PackOptions(source, output, settings, packing));
        }
        catch (PackException e)
        {
            throw new StartFailure(e.Message);
        }
        foreach (var root in report.Roots)
            Log.Info($"content {root.Name}: version {root.Version}, {root.Files} files, {root.Changed.Count} changed");
        File.WriteAllText(stampPath, stamp);
        return report;
    }

    /// <summary>A digest of every source file's path, size and time, and of the settings the packer writes from.</summary>
    static string Stamp(string source, DeploymentSettings settings, PackingSettings packing)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(settings.ToJson()));
        hash.AppendData(Encoding.UTF8.GetBytes(packing.ToJson()));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            hash.AppendData(Encoding.UTF8.GetBytes($"\n{Path.GetRelativePath(source, file)}|{info.Length}|{info.LastWriteTimeUtc.Ticks}"));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
