using System.Globalization;
using System.Text.RegularExpressions;

namespace Zendrel.Pack;

/// <summary>
/// One content root of the source: the hall ("SOURCE/hall", output at the top of the output folder) or a game
/// ("SOURCE/games/Game_n", output below "Game_n/"). Holds its files by "/"-separated relative path, its
/// asset folder and its first version.
/// </summary>
public sealed partial class SourceRoot
{
    public const string HallName = "hall";
    public const string AssetFolder = "assets";
    public const string VersionFile = "version.txt";
    public const string FileList = "files.txt";
    public const string ResVersion = "ResVersion.txt";
    /// <summary>Top-level names of the output that the hall cannot use for its own files.</summary>
    static readonly string[] HallReserved = ["Zips", "Config", "StreamingAssets", ReleaseRecord.FileName, ReleaseBuilder.SignaturePath];

    SourceRoot(string name, string folder, IReadOnlyList<string> files, AssetLibrary assets, int firstVersion)
    {
        Name = name;
        Folder = folder;
        Files = files;
        Assets = assets;
        FirstVersion = firstVersion;
    }

    /// <summary>"hall" or "Game_n".</summary>
    public string Name { get; }
    public string Folder { get; }
    /// <summary>The root's files to publish (not its assets or version file), in ordinal order.</summary>
    public IReadOnlyList<string> Files { get; }
    public AssetLibrary Assets { get; }
    public int FirstVersion { get; }
    public bool IsHall => Name == HallName;
    /// <summary>The game's id n of "Game_n"; 0 for the hall.</summary>
    public int GameId => IsHall ? 0 : int.Parse(Name["Game_".Length..], CultureInfo.InvariantCulture);
    /// <summary>Where the root's files go in the output: "" for the hall, "Game_n/" for a game.</summary>
    public string OutputPrefix => IsHall ? "" : Name + "/";

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    /// <summary>The hall and every game of a source folder, hall first, games by number.</summary>
    public static IReadOnlyList<SourceRoot> ReadAll(string source)
    {
        if (!Directory.Exists(source)) throw new PackException($"{source}: the source folder does not exist");
        var hall = Path.Combine(source, HallName);
        if (!Directory.Exists(hall)) throw new PackException($"{hall}: the source has no hall folder");
        var roots = new List<SourceRoot> { Read(HallName, hall) };
        var games = Path.Combine(source, "games");
        if (!Directory.Exists(games)) return roots;
        var numbered = new List<(int Id, string Folder)>();
        foreach (var folder in Directory.GetDirectories(games).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (name.StartsWith('.')) continue;
            var match = GameFolder().Match(name);
            if (!match.Success || !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw new PackException($"{folder}: a game folder is named Game_<n> with n a number from 1 (no leading zeros)");
            numbered.Add((id, folder));
        }
        foreach (var (id, folder) in numbered.OrderBy(g => g.Id))
            roots.Add(Read("Game_" + id, folder));
        return roots;
    }

    static SourceRoot Read(string name, string folder)
    {
        var files = new List<string>();
        var full = Path.GetFullPath(folder);
        // A root that is itself a link: links inside it lead into its target.
        var real = new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        Walk(full, real, full, "", files);
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var top = file.Split('/')[0];
            if (file is FileList or ResVersion)
                throw new PackException($"{Path.Combine(folder, file)}: {file} is written by the packer and cannot be a source file");
            if (name == HallName && (HallReserved.Contains(top) || GameFolder().IsMatch(top)))
                throw new PackException($"{Path.Combine(folder, file)}: the hall cannot hold '{top}', which the output uses");
        }
        var published = files.Where(f => f != VersionFile && !f.StartsWith(AssetFolder + "/", StringComparison.Ordinal)).ToList();
        if (name == HallName && !published.Any(f => f.StartsWith("lua/", StringComparison.Ordinal)))
            throw new PackException($"{Path.Combine(folder, "lua")}: the hall needs its scripts in lua/");
        var assetPrefix = AssetFolder + "/";
        var assets = new AssetLibrary(Path.Combine(folder, AssetFolder),
            files.Where(f => f.StartsWith(assetPrefix, StringComparison.Ordinal)).Select(f => f[assetPrefix.Length..]));
        return new SourceRoot(name, folder, published, assets, ReadFirstVersion(Path.Combine(folder, VersionFile)));
    }

    /// <summary>Collects files below <paramref name="folder"/>, skipping hidden names, refusing names the lists cannot hold and links leading out of the root.</summary>
    static void Walk(string root, string realRoot, string folder, string prefix, List<string> files)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            if (entry.Name.StartsWith('.')) continue;
            var relative = prefix + entry.Name;
            if (entry.Name.IndexOfAny(['|', '\r', '\n']) >= 0)
                throw new PackException($"{entry.FullName}: the name holds a '|' or a line break, which a files.txt line cannot hold");
            var real = entry.LinkTarget == null ? entry.FullName : RealPath(entry);
            if (!real.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new PackException($"{entry.FullName}: it leads to {real}, outside its content root {root}");
            if (entry is DirectoryInfo)
            {
                if (entry.LinkTarget != null && (folder + Path.DirectorySeparatorChar).StartsWith(real + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new PackException($"{entry.FullName}: the link leads back to a folder that holds it");
                Walk(root, realRoot, entry.FullName, relative + "/", files);
            }
            else files.Add(relative);
        }
    }

    static string RealPath(FileSystemInfo entry)
    {
        try
        {
            return entry.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? entry.FullName;
        }
        catch (IOException e)
        {
            throw new PackException($"{entry.FullName}: the link cannot be followed: {e.Message}");
        }
    }

    static int ReadFirstVersion(string path)
    {
        if (!File.Exists(path)) return 1;
        var text = File.ReadAllText(path).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            ? version
            : throw new PackException($"{path}: the version must be a whole number from 0, not '{text}'");
    }

    [GeneratedRegex("^Game_([1-9][0-9]*)$")]
    private static partial Regex GameFolder();
}
