using Zendrel.Pack;

namespace Zendrel.Player;

/// <summary>
/// This run's streaming-assets folder: links to the installed streaming assets plus the local configuration
/// written for this run; removed again at the end.
/// </summary>
public sealed class RuntimeStreamingAssets : IDisposable
{
    const string ConfigFolder = "Config";

    RuntimeStreamingAssets(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Lays out <paramref name="folder"/> afresh from <paramref name="installed"/> and <paramref name="localConfig"/> ("Config/config.xml").</summary>
    public static RuntimeStreamingAssets Create(string installed, string folder, byte[] localConfig)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            foreach (var entry in new DirectoryInfo(installed).EnumerateFileSystemInfos())
            {
                if (entry.Name == ConfigFolder) continue;
                Link(entry, Path.Combine(folder, entry.Name));
            }
            var config = Path.Combine(folder, ConfigFolder, "config.xml");
            Directory.CreateDirectory(Path.GetDirectoryName(config)!);
            File.WriteAllBytes(config, localConfig);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartFailure($"{folder}: cannot prepare the streaming assets: {e.Message}");
        }
        return new RuntimeStreamingAssets(folder);
    }

    /// <summary>A link to the installed entry; a copy where the file system has no links.</summary>
    static void Link(FileSystemInfo entry, string path)
    {
        try
        {
            if (entry is DirectoryInfo) Directory.CreateSymbolicLink(path, entry.FullName);
            else File.CreateSymbolicLink(path, entry.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            if (entry is DirectoryInfo directory) Copy(directory, path);
            else File.Copy(entry.FullName, path);
        }
    }

    static void Copy(DirectoryInfo directory, string path)
    {
        Directory.CreateDirectory(path);
        foreach (var entry in directory.EnumerateFileSystemInfos())
        {
            var target = Path.Combine(path, entry.Name);
            if (entry is DirectoryInfo child) Copy(child, target);
            else File.Copy(entry.FullName, target);
        }
    }

    /// <summary>The local configuration naming <paramref name="updateUrl"/> as the update server.</summary>
    public static byte[] LocalConfig(DeploymentSettings settings, string updateUrl)
    {
        var copy = DeploymentSettings.Parse(settings.ToJson(), "the local configuration's settings");
        copy.Servers.UpdateUrl = updateUrl;
        return ConfigFiles.PlayerConfig(copy, encipher: false);
    }

    /// <summary>Removes the folder, and the folder holding it when nothing else is left there.</summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            var parent = Path.GetDirectoryName(Folder);
            if (parent != null && Directory.Exists(parent) && !Directory.EnumerateFileSystemEntries(parent).Any()) Directory.Delete(parent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
