using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Zendrel.Server.Http;

namespace Zendrel.Client.Tests;

/// <summary>
/// The reference web server on a loopback port, serving a content folder that the test lays out: hall and game
/// files with their MD5 lists, packages, digests and the game configuration. Lists and packages are published with
/// their signatures by the demo key, as the packer publishes them.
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

    /// <summary>Writes a file below the served folder, and the signature of a list or package beside it.</summary>
    public void Put(string relative, byte[] data)
    {
        PutUnsigned(relative, data);
        if (IsSigned(relative)) PutUnsigned(relative + ContentSignature.Ending, Bytes(DemoSigner.Signature(data)));
    }

    /// <summary>Writes a file below the served folder and nothing beside it.</summary>
    public void PutUnsigned(string relative, byte[] data)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    static bool IsSigned(string relative) =>
        Path.GetFileName(relative) == "files.txt" || (relative.StartsWith("Zips/", StringComparison.Ordinal) && relative.EndsWith(".zip", StringComparison.Ordinal));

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
