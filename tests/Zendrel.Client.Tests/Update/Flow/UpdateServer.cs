using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

/// <summary>
/// The reference web server on a loopback port, serving a content folder that the test lays out: hall and game
/// files with their MD5 lists, packages, digests and the game configuration. Lists, packages, digests and the game
/// configuration are bound into a release record signed by the demo key, as the packer publishes them.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("zendrel-update-server-").FullName;

    public UpdateServer(Action<MobileConfig>? mobileConfig = null)
    {
        Content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        Settings = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo copy");
        mobileConfig?.Invoke(Settings.WebInterface.MobileConfig);
        Web = WebServer.StartAsync(new WebServerOptions
        {
            Settings = Settings,
            Platform = ClientHost.DemoPlatform,
            ContentFolder = Content,
            DataFolder = Path.Combine(root, "data"),
        }).GetAwaiter().GetResult();
    }

    public WebServer Web { get; }

    /// <summary>The server's copy of the demo deployment.</summary>
    public DeploymentSettings Settings { get; }

    /// <summary>The folder served below "/Android/".</summary>
    public string Content { get; }

    /// <summary>The update base, as the local configuration names it.</summary>
    public string BaseUrl => Web.BaseUrl;

    public HttpFaults Faults => Web.Faults;

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Writes a file below the served folder; a list, package, package digest or game configuration is bound
    /// into a new release of the signed record, as the packer publishes them.</summary>
    public void Put(string relative, byte[] data)
    {
        PutUnsigned(relative, data);
        if (IsBound(relative)) Release();
    }

    /// <summary>Writes a file below the served folder and nothing else: what someone on the wire could serve.</summary>
    public void PutUnsigned(string relative, byte[] data)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>The number of the record served now; 0 before the first.</summary>
    public int ReleaseNumber { get; private set; }

    /// <summary>Publishes the next release: the record of every bound file served now, signed by the demo key. The
    /// versions are those of the served "ResVersion.txt" files; none where they are missing.</summary>
    public ReleaseRecord Release()
    {
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(Content, file).Replace('\\', '/');
            if (IsBound(relative)) digests[relative] = ReleaseRecord.Digest(File.ReadAllBytes(file));
        }
        var games = new Dictionary<int, int>();
        foreach (var folder in Directory.EnumerateDirectories(Content, "Game_*"))
            if (ServedVersion(Path.GetFileName(folder) + "/ResVersion.txt") is { } version)
                games[int.Parse(Path.GetFileName(folder)["Game_".Length..], System.Globalization.CultureInfo.InvariantCulture)] = version;
        var record = new ReleaseRecord(++ReleaseNumber, ServedVersion("ResVersion.txt"), games, digests);
        PutRecord(record);
        return record;
    }

    /// <summary>Serves <paramref name="record"/> signed by the demo key.</summary>
    public void PutRecord(ReleaseRecord record) => DemoSigner.PutRecord(Content, record);

    int? ServedVersion(string relative) =>
        File.Exists(Path.Combine(Content, relative)) ? int.Parse(File.ReadAllText(Path.Combine(Content, relative)).Trim(), System.Globalization.CultureInfo.InvariantCulture) : null;

    static bool IsBound(string relative) =>
        Path.GetFileName(relative) == "files.txt" || relative == "Config/gameconfig.xml"
        || (relative.StartsWith("Zips/", StringComparison.Ordinal) && (relative.EndsWith(".zip", StringComparison.Ordinal) || relative.EndsWith(".txt", StringComparison.Ordinal)));

    public void Put(string relative, string text) => Put(relative, Bytes(text));

    /// <summary>The MD5 list of <paramref name="files"/>, one path|md5|size line each.</summary>
    public static string FilesList(IReadOnlyDictionary<string, byte[]> files) =>
        string.Concat(files.Select(f => f.Key + "|" + Md5(f.Value) + "|" + f.Value.Length + "\n"));

    /// <summary>Publishes a package's files one by one under <paramref name="folder"/> ("" for the hall) with their
    /// list, and the package "Zips/<paramref name="zipName"/>" holding the list and the files at its root.</summary>
    public string Publish(string folder, string zipName, IReadOnlyDictionary<string, byte[]> files, string? zipPrefix = null)
    {
        var list = FilesList(files);
        foreach (var (path, data) in files) Put(folder + path, data);
        Put(folder + "files.txt", list);
        var zip = Zip(files.Select(f => ((zipPrefix ?? "") + f.Key, f.Value)).Append(((zipPrefix ?? "") + "files.txt", Bytes(list))));
        Put("Zips/" + zipName, zip);
        return list;
    }

    /// <summary>An archive with the entries under exactly the names given.</summary>
    public static byte[] Zip(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }

    public void Dispose()
    {
        Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }
}
