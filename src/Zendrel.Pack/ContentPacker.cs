using System.Globalization;
using System.Text;
using Mp3Tools;

namespace Zendrel.Pack;

/// <summary>
/// Builds a content source into the static site the update server serves below "/Android/": each content
/// root's files with "files.txt" and "ResVersion.txt", the packages in "Zips/", "Config/gameconfig.xml", the
/// release record "release.json" with its signature, and the player's "StreamingAssets/Config/config.xml".
/// </summary>
public static class ContentPacker
{
    /// <summary>The date of every package entry, so that the same files always give the same package.</summary>
    public static readonly DateTime EntryTime = new(1980, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public const string PlayerConfigPath = "StreamingAssets/Config/config.xml";
    public const string GameConfigPath = "Config/gameconfig.xml";

    /// <summary>Builds <see cref="PackOptions.Source"/> into <see cref="PackOptions.Output"/>; a <see cref="PackException"/> leaves the output untouched.</summary>
    public static PackReport Build(PackOptions options)
    {
        CheckSettings(options.Settings, options.Packing);
        var roots = SourceRoot.ReadAll(options.Source);
        using var output = new StagedOutput(options.Output);
        using var compiler = new ScriptCompiler();
        using var signer = PackSigner.For(options.Packing);
        var release = new ReleaseBuilder(output);
        var reports = new List<RootReport>();
        var versions = new List<(string OutputPrefix, string Work, string VersionWork, int Version, byte[] List)>();

        foreach (var root in roots)
        {
            var work = "roots/" + root.Name + "/";
            var lines = new List<(string Path, string Line)>();
            long bytes = 0;
            int done = 0;
            var made = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in root.Files)
            {
                options.Progress?.Invoke(new PackProgress(root.Name, done++, root.Files.Count, file));
                var (path, data) = ReadAndTransform(root, file, options, compiler);
                if (made.TryGetValue(path, out var first))
                    throw new PackException($"{root.PathOf(file)}: it becomes {path}, which {root.PathOf(first)} also becomes");
                made[path] = file;
                output.Write(root.OutputPrefix + path, work + path, data);
                lines.Add((path, FileList.Line(path, data)));
                bytes += data.Length;
            }
            options.Progress?.Invoke(new PackProgress(root.Name, done, root.Files.Count, SourceRoot.FileList));
            var list = FileList.Text(lines.OrderBy(l => l.Path, StringComparer.Ordinal).Select(l => l.Line));
            var listBytes = Encoding.UTF8.GetBytes(list);
            File.WriteAllBytes(output.Stage(work + SourceRoot.FileList), listBytes);

            var previousList = output.ReadOutputText(root.OutputPrefix + SourceRoot.FileList);
            var changed = ChangedPaths(previousList, list);
            var version = NextVersion(output.ReadOutputText(root.OutputPrefix + SourceRoot.ResVersion), previousList, list, root.FirstVersion);
            versions.Add((root.OutputPrefix, work, "versions/" + root.Name + ".txt", version, listBytes));
            release.Version(root, version);
            reports.Add(new RootReport(root.Name, version, root.Files.Count, bytes, changed));
        }

        // A list goes out after the files it names, and after its version: a build cut short after a new
        // list would otherwise find that list in place next time and not count the change.
        foreach (var (prefix, work, versionWork, version, listBytes) in versions)
        {
            output.Write(prefix + SourceRoot.ResVersion, versionWork, Encoding.ASCII.GetBytes(version.ToString(CultureInfo.InvariantCulture)));
            output.Publish(prefix + SourceRoot.FileList, work + SourceRoot.FileList);
            release.Bind(prefix + SourceRoot.FileList, listBytes);
        }

        Package(roots, output, options, release);
        release.Write(GameConfigPath, GameConfigPath, ConfigFiles.GameConfig(options.Settings));
        output.Write(PlayerConfigPath, PlayerConfigPath, ConfigFiles.PlayerConfig(options.Settings, options.EncipherConfig));
        // Last: a player that reads the record finds everything it names already in place.
        var record = release.Publish(options.FirstRelease, signer);

        var (written, removed) = output.Commit();
        return new PackReport(reports, written, removed, record.Release);
    }

    /// <summary>
    /// Rewrites the game configuration of the built <paramref name="output"/> for <paramref name="settings"/> (servers
    /// bound at run time, say) and binds it into the next release of the record, signed again with <paramref name="packing"/>'s key. Nothing changes when
    /// the configuration is already that one.
    /// </summary>
    public static void ReplaceGameConfig(string output, DeploymentSettings settings, PackingSettings packing)
    {
        var data = ConfigFiles.GameConfig(settings);
        var path = Path.Combine(output, GameConfigPath);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return;
        var recordPath = Path.Combine(output, ReleaseRecord.FileName);
        if (!File.Exists(recordPath) || !ReleaseRecord.TryParse(File.ReadAllBytes(recordPath), out var record, out var problem))
            throw new PackException($"{recordPath}: not a release record of a build");
        using var signer = PackSigner.For(packing);
        Zendrel.Engine.AtomicFile.WriteAllBytes(path, data);
        var digests = new Dictionary<string, string>(record!.Digests, StringComparer.Ordinal) { [GameConfigPath] = ReleaseRecord.Digest(data) };
        ReleaseBuilder.Replace(output, record with { Release = checked(record.Release + 1), Digests = digests }, signer);
    }

    /// <summary>The sections a build uses must hold real keys: an empty content key would leave bundles and scripts in the clear.</summary>
    static void CheckSettings(DeploymentSettings settings, PackingSettings packing)
    {
        try
        {
            packing.CheckAgainst(settings, "packing settings");
        }
        catch (SettingsException e)
        {
            throw new PackException(e.Message);
        }
        var problems = new List<string>();
        settings.App.Validate("app", problems);
        settings.Content.Validate("content", problems);
        settings.Servers.Validate("servers", problems);
        if (problems.Count > 0) throw new PackException("deployment settings: " + string.Join("; ", problems));
    }

    static (string Path, byte[] Data) ReadAndTransform(SourceRoot root, string file, PackOptions options, ScriptCompiler compiler)
    {
        try
        {
            return Transform(root, file, options, compiler);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"{root.PathOf(file)}: cannot be read: {e.Message}");
        }
    }

    /// <summary>The published path and bytes of one source file.</summary>
    static (string Path, byte[] Data) Transform(SourceRoot root, string file, PackOptions options, ScriptCompiler compiler)
    {
        var full = root.PathOf(file);
        if (file.EndsWith(BundleBuilder.TemplateEnding, StringComparison.Ordinal))
        {
            var bundle = BundleBuilder.Build(full, root.Assets);
            return (BundleBuilder.BundlePath(file), Mp3.ABWav(bundle, options.Settings.Content.WavCode));
        }
        var data = File.ReadAllBytes(full);
        if (!file.EndsWith(Zendrel.Lua.LuaSourceText.SourceExtension, StringComparison.Ordinal)) return (file, data);
        var bytecode = compiler.Compile(data, ModuleName(file), full);
        if (!options.EncryptScripts) return (file, data);
        return (file + "c", Xxtea.Encrypt(bytecode, options.Settings.Content.WavCode));
    }

    /// <summary>"lua/Logic/HallManager.lua" is the module "Logic/HallManager"; scripts elsewhere are named from their root.</summary>
    static string ModuleName(string file)
    {
        var name = file[..^Zendrel.Lua.LuaSourceText.SourceExtension.Length];
        return name.StartsWith("lua/", StringComparison.Ordinal) ? name["lua/".Length..] : name;
    }

    /// <summary>"Zips/hall.zip" (the hall's files and list at the root), and per game "Zips/Game_n.zip" (below the folder Game_n) with its digest.</summary>
    static void Package(IReadOnlyList<SourceRoot> roots, StagedOutput output, PackOptions options, ReleaseBuilder release)
    {
        int done = 0;
        foreach (var root in roots)
        {
            options.Progress?.Invoke(new PackProgress("packages", done++, roots.Count, root.Name));
            var folder = Path.Combine(output.Work, "roots", root.Name);
            var zipName = root.IsHall ? "hall.zip" : root.Name + ".zip";
            var zip = output.Stage("zips/" + zipName);
            try
            {
                ContentZip.Create(folder, zip, root.IsHall ? "" : root.Name, EntryTime);
            }
            catch (IOException e)
            {
                throw new PackException($"{zip}: the package could not be written: {e.Message}");
            }
            output.Publish("Zips/" + zipName, "zips/" + zipName);
            var package = File.ReadAllBytes(zip);
            release.Bind("Zips/" + zipName, package);
            if (!root.IsHall)
                release.Write("Zips/" + root.Name + ".txt", "zips/" + root.Name + ".txt", Encoding.ASCII.GetBytes(FileList.Md5Hex(package)));
        }
        options.Progress?.Invoke(new PackProgress("packages", done, roots.Count, ""));
    }

    /// <summary>The version of a root: its first version on the first build, then one more each time its list changes.</summary>
    static int NextVersion(string? previousVersion, string? previousList, string list, int firstVersion)
    {
        if (previousList == null || !int.TryParse(previousVersion?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var previous))
            return firstVersion;
        var next = previousList == list ? previous : checked(previous + 1);
        return Math.Max(next, firstVersion);
    }

    static List<string> ChangedPaths(string? previousList, string list)
    {
        var before = FileList.Parse(previousList ?? "");
        var after = FileList.Parse(list);
        var changed = after.Where(e => !before.TryGetValue(e.Key, out var digest) || digest != e.Value).Select(e => e.Key)
            .Concat(before.Keys.Where(k => !after.ContainsKey(k)));
        return changed.Order(StringComparer.Ordinal).ToList();
    }
}
