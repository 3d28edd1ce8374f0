/*
 * Provides the packing tests with a small source they can change and build repeatedly. The
 * constructor writes the source files but no output folder, so the first Build starts from
 * nothing. Tests alter the source through Write or by deleting files, alter Settings and Packing
 * in place, and then call Build, which reads their current state. Snapshot and AgeOutput serve to
 * compare one build's output with the next. Disposing removes the whole temporary folder.
 */
using System.Text;
using Zendrel.Engine.Rendering;

namespace Zendrel.Pack.Tests;

/// <summary>
/// A small content source in a temporary folder (a hall with scripts, a template and its texture; two games),
/// an output folder beside it, and the deployment the builds use.
/// </summary>
public sealed class PackSource : IDisposable
{
    /// <summary>
    /// The key tests use to read back both bundles and encrypted scripts. It has 19 characters, of
    /// which ReferenceXxtea.Decrypt takes the first sixteen.
    /// </summary>
    public const string WavCode = "/({$,':%.?-=?/)+}$]";
    /// <summary>
    /// The key for the local config.xml when a build enciphers it; scripts and bundles do not use
    /// it.
    /// </summary>
    public const string EncryptKey = "qwertyu7p";

    public PackSource()
    {
        // The random part of the name keeps tests that run side by side out of each other's
        // folders.
        Folder = Path.Combine(Path.GetTempPath(), "zendrel-pack-" + Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Folder, "source");
        Output = Path.Combine(Folder, "out");
        // The nested braces set properties on objects DeploymentSettings has already created
        // rather than replacing them. Ports and the two host addresses differ from each other, so
        // a value written into the wrong element shows.
        Settings = new DeploymentSettings
        {
            App = { EncryptKey = EncryptKey, HttpUrl = "http://127.0.0.1:7001", ResUrl = "http://127.0.0.1:7014" },
            Content = { WavCode = WavCode },
            Servers = { UpdateUrl = "http://127.0.0.1:7001", ChatHost = "127.0.0.1", ChatPort = 7002, ZHost = "127.0.0.2", ZPort = 7003, LogUrl = "http://127.0.0.1:7009" },
            Switches = { ShowHallBtn = true, IsOpenUploadLog = true },
        };

        Write("hall/version.txt", "1\n");
        Write("hall/lua/Main.lua", "function Main()\n    return 'hall'\nend\n");
        Write("hall/lua/Logic/HallManager.lua", "HallManager = {}\nfunction HallManager.OnInitOK() return 42 end\n");
        Write("hall/Prefabs/HallPanel.template.json", """
            {
              "name": "HallPanel",
              "components": [ { "type": "UITexture", "mainTexture": "hall_bg" } ],
              "children": [ { "name": "Title", "components": [ { "type": "Label", "text": "大厅" } ] } ]
            }
            """);
        // A 2 by 2 image is enough to recognise: the bundle test finds the texture again by its
        // width of 2.
        var image = new Image(2, 2);
        image.SetPixel(1, 1, new Color(200, 10, 10, 255));
        WriteBytes("hall/assets/hall_bg.png", image.EncodePng());
        Write("hall/data/rooms.json", "[1, 2, 3]");
        // A name with a space and characters outside ASCII, to show that lists and packages carry
        // such paths intact.
        Write("hall/data/房间 一.txt", "房间");
        // The full stop (0x2E) comes before the bar (0x7C), so sorting whole list lines would put
        // this file ahead of "a", while sorting paths puts "a" first.
        Write("hall/data/a.b.txt", "sorts before 'a|' as a line, after 'a' as a path");
        Write("hall/data/a", "a");
        Write("games/Game_1/lua/Game_1/Main.lua", "return { name = 'one' }\n");
        Write("games/Game_1/Textures/readme.txt", "game one");
        Write("games/Game_2/lua/Game_2/Main.lua", "return { name = 'two' }\n");
    }

    public string Folder { get; }
    public string Source { get; }
    public string Output { get; }
    public DeploymentSettings Settings { get; }
    /// <summary>
    /// The object is shared by each Build of this instance, so a signing key set on it stays in
    /// force until it is changed.
    /// </summary>
    public PackingSettings Packing { get; } = new();

    public void Write(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    public void WriteBytes(string relative, byte[] data)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public PackReport Build(bool encryptScripts = false, bool encipherConfig = false, string? output = null) =>
        ContentPacker.Build(new PackOptions(Source, output ?? Output, Settings, Packing) { EncryptScripts = encryptScripts, EncipherConfig = encipherConfig });

    public string OutputPath(string relative) => Path.Combine(Output, relative);

    /// <summary>Every output file by relative path with its bytes and its last write time.</summary>
    public Dictionary<string, (byte[] Bytes, DateTime Written)> Snapshot(string? output = null)
    {
        var root = output ?? Output;
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(
            path => Path.GetRelativePath(root, path).Replace('\\', '/'),
            path => (File.ReadAllBytes(path), File.GetLastWriteTimeUtc(path)));
    }

    /// <summary>Dates every output file in the past, so that a rewrite shows in its time.</summary>
    public void AgeOutput()
    {
        foreach (var path in Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(path, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
