/*
 * Checks one finished build from the outside: the file lists, the zip packages, the bundles made
 * from templates and the configuration files. Each test builds a PackSource, some after adding
 * assets to it, and reads the result from disk. Where possible a second implementation does the
 * reading, such as md5sum, unzip, ZipFile or XDocument. The hall is published at the output's root
 * and the games in folders of their own, which is why paths take a root prefix.
 */
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;

namespace Zendrel.Pack.Tests;

public sealed class PackedOutputTests : IDisposable
{
    readonly PackSource _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// The empty string stands for the hall. Each prefix ends with a slash because ListedPaths
    /// joins it directly to the file name.
    /// </summary>
    public static TheoryData<string> ContentRoots => new() { "", "Game_1/", "Game_2/" };

    [SkippableTheory]
    [MemberData(nameof(ContentRoots))]
    public void Md5sumAgreesWithEveryListLine(string root)
    {
        _source.Build(encryptScripts: true);
        var folder = _source.OutputPath(root);
        var lines = File.ReadAllText(Path.Combine(folder, "files.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        var check = new StringBuilder();
        foreach (var line in lines)
        {
            // A list line has the form path|digest|length. The length is checked here, the digest
            // by md5sum further down.
            var fields = line.Split('|');
            Assert.Equal(3, fields.Length);
            Assert.Equal(new FileInfo(Path.Combine(folder, fields[0])).Length, long.Parse(fields[2]));
            // This is md5sum's own check format: the digest, two spaces, then the path. The paths
            // stay relative, so md5sum has to run inside the root's folder.
            check.Append(fields[1]).Append("  ").Append(fields[0]).Append('\n');
        }
        // The check file goes beside the output folder, not into it, so it does not mix with the
        // published files.
        File.WriteAllText(Path.Combine(_source.Folder, "check.md5"), check.ToString());

        // With --strict a badly formed line gives a non-zero exit code too, instead of only a
        // warning.
        var result = Tools.Run("md5sum", folder, "--check", "--strict", Path.Combine(_source.Folder, "check.md5"));
        // Tools.Run gives null when the program is not on this machine. The test then counts as
        // skipped, but the lengths have already been checked.
        Skip.If(result is null, "md5sum is not installed");
        Assert.True(result.Value.ExitCode == 0, result.Value.Output);
    }

    [Fact]
    public void ListsNameEveryPublishedFileAndNothingElse()
    {
        _source.Build();
        // The order is part of the expectation, since ListedPaths does not sort. Paths are in
        // ordinal order: capitals come before small letters, and "data/a" before "data/a.b.txt".
        Assert.Equal(
            ["Prefabs/HallPanel.unity3d", "data/a", "data/a.b.txt", "data/rooms.json", "data/房间 一.txt", "lua/Logic/HallManager.lua", "lua/Main.lua"],
            ListedPaths(""));
        Assert.Equal(["Textures/readme.txt", "lua/Game_1/Main.lua"], ListedPaths("Game_1/"));
        Assert.Equal("1", File.ReadAllText(_source.OutputPath("ResVersion.txt")));
        // Game_2 has no version.txt in the source, so 1 is also where a root without one starts.
        Assert.Equal("1", File.ReadAllText(_source.OutputPath("Game_2/ResVersion.txt")));
        // The version file and the raw assets are inputs only: the version appears as
        // ResVersion.txt, and assets travel inside the bundles that need them.
        Assert.False(File.Exists(_source.OutputPath("version.txt")));
        Assert.False(Directory.Exists(_source.OutputPath("assets")));
    }

    [SkippableFact]
    public void UnzipAcceptsEveryPackage()
    {
        _source.Build(encryptScripts: true);
        var zips = Directory.GetFiles(_source.OutputPath("Zips"), "*.zip").Order().ToList();
        Assert.Equal(["Game_1.zip", "Game_2.zip", "hall.zip"], zips.Select(Path.GetFileName));
        foreach (var zip in zips)
        {
            // The -t option reads each entry and checks its checksum without extracting anything.
            var result = Tools.Run("unzip", _source.Folder, "-t", zip);
            Skip.If(result is null, "unzip is not installed");
            Assert.True(result.Value.ExitCode == 0, result.Value.Output);
        }
    }

    [Fact]
    public void HallPackageHoldsTheHallAtItsRootWithoutAVersion()
    {
        _source.Build();
        using var zip = ZipFile.OpenRead(_source.OutputPath("Zips/hall.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("files.txt", names);
        Assert.Contains("lua/Main.lua", names);
        Assert.DoesNotContain("ResVersion.txt", names);
        // The hall shares the output's root with the game folders, Zips and the configuration, so
        // exact equality is needed to show that none of those slipped into its package.
        Assert.Equal(ListedPaths("").Append("files.txt").Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        var listed = zip.GetEntry("files.txt")!;
        using var reader = new StreamReader(listed.Open());
        Assert.Equal(File.ReadAllText(_source.OutputPath("files.txt")), reader.ReadToEnd());
    }

    [Fact]
    public void GamePackageHasTheSingleTopFolderAndItsDigest()
    {
        _source.Build();
        // The paths inside start with Game_1/, unlike the hall's, so unpacking at the content root
        // puts the game in its own folder. ResVersion.txt is left out here as well.
        using (var zip = ZipFile.OpenRead(_source.OutputPath("Zips/Game_1.zip")))
            Assert.Equal(
                ["Game_1/Textures/readme.txt", "Game_1/files.txt", "Game_1/lua/Game_1/Main.lua"],
                zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(_source.OutputPath("Zips/Game_1.zip"))));
        // The digest file holds just the lower-case hexadecimal digits; even a line break at the
        // end would fail this comparison.
        Assert.Equal(digest, File.ReadAllText(_source.OutputPath("Zips/Game_1.txt")));
    }

    [Fact]
    public void TemplateBecomesABundleWithScrambledHeadHoldingItsAssets()
    {
        _source.Build();
        var stored = File.ReadAllBytes(_source.OutputPath("Prefabs/HallPanel.unity3d"));
        // This looks at the stored bytes directly, because the load below goes through ABWav and
        // so would not show how the head is stored.
        Assert.NotEqual((byte)'P', stored[0]);
        // The callback restores the head with the deployment's WavCode; the same key must have
        // been used in the build.
        var bundle = AssetBundle.LoadFromFile(_source.OutputPath("Prefabs/HallPanel.unity3d"), b => Mp3Tools.Mp3.ABWav(b, PackSource.WavCode)!);
        Assert.NotNull(bundle.LoadAsset<Template>("HallPanel"));
        var texture = bundle.LoadAsset<Texture2D>("hall_bg");
        Assert.NotNull(texture);
        Assert.Equal(2, texture.Width);
        bundle.Unload(true);
    }

    [Fact]
    public void ShadersGoWithTheTemplatesAndMaterialsThatNameThem()
    {
        _source.Write("hall/assets/shaders/glow.frag", "#version 330\nvoid main() {}\n");
        _source.Write("hall/assets/shaders/glow.vert", "#version 330\nvoid main() {}\n");
        _source.Write("hall/assets/Glow.shader.json", """{ "name": "Hall/Glow", "vertex": "shaders/glow.vert", "fragment": "shaders/glow.frag" }""");
        _source.Write("hall/assets/shaders/curl.frag", "#version 330\nvoid main() {}\n");
        _source.Write("hall/assets/Curl.shader.json", """{ "name": "Hall/Curl", "fragment": "shaders/curl.frag" }""");
        _source.Write("hall/assets/CardFace.material.json", """{ "shader": "Hall/Curl" }""");
        // No template or material names this shader. It shares curl.frag with Curl, so it also
        // shows that a shared source file does not pull a shader in.
        _source.Write("hall/assets/Unused.shader.json", """{ "name": "Hall/Unused", "fragment": "shaders/curl.frag" }""");
        _source.Write("hall/Prefabs/Shiny.template.json", """
            { "name": "Shiny", "components": [ { "type": "UITexture", "shader": "Hall/Glow" } ],
              "children": [ { "name": "Card", "components": [ { "type": "UITexture", "material": "CardFace" } ] } ] }
            """);

        _source.Build();
        var bundle = AssetBundle.LoadFromFile(_source.OutputPath("Prefabs/Shiny.unity3d"), b => Mp3Tools.Mp3.ABWav(b, PackSource.WavCode)!);

        // Shiny names Hall/Glow directly and reaches Hall/Curl through the material CardFace. The
        // assets are listed under their file names, Glow and Curl, not under the names the shaders
        // declare.
        Assert.Equal(["CardFace", "Curl", "Glow", "Shiny"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        var glow = Assert.IsType<ShaderSource>(bundle.LoadAsset("Glow"));
        // The bundle holds the text of the vertex source, not the path given in the JSON.
        Assert.Equal(("Hall/Glow", "#version 330\nvoid main() {}\n"), (glow.Name, glow.Vertex));
        Assert.Equal("Hall/Curl", Assert.IsType<ShaderSource>(bundle.LoadAsset("Curl")).Name);
        Assert.Equal("Hall/Curl", bundle.LoadAsset<Material>("CardFace")!.ShaderName);
        bundle.Unload(true);
    }

    [Fact]
    public void A_template_named_by_a_template_brings_the_assets_it_names_and_builds_from_the_bundle()
    {
        _source.Write("hall/assets/quad.mesh.json", """{ "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "indices": [0, 1, 2] }""");
        _source.Write("hall/assets/Skin.material.json", """{ "shader": "Unlit/Color", "color": "#336699" }""");
        _source.Write("hall/assets/wave.clip.json", """{ "length": 1, "curves": [ { "path": "", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] }""");
        _source.Write("hall/assets/Hand.template.json", """
            { "name": "Hand", "components": [ { "type": "Animation", "clips": ["wave"] } ],
              "children": [ { "name": "palm", "components": [ { "type": "MeshFilter", "mesh": "quad" }, { "type": "MeshRenderer", "sharedMaterials": ["Skin"] } ] } ] }
            """);
        _source.Write("hall/assets/Unused.mesh.json", """{ "vertices": [], "indices": [] }""");
        _source.Write("hall/Prefabs/Table.template.json", """
            { "name": "Table", "components": [ { "type": "MJHandManager", "_handTemplates": ["Hand", "Hand", "Hand", "Hand"] } ] }
            """);

        _source.Build();
        var bundle = AssetBundle.LoadFromFile(_source.OutputPath("Prefabs/Table.unity3d"), b => Mp3Tools.Mp3.ABWav(b, PackSource.WavCode)!);

        // Following the names leads from Table to Hand and from there to quad, Skin and wave. Hand
        // is named four times but stored once, and the unused mesh stays out.
        Assert.Equal(["Hand", "Skin", "Table", "quad", "wave"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        var hand = bundle.LoadAsset<Template>("Hand")!.Instantiate();
        // Three vertices on the palm show that the mesh name was resolved from the bundle when the
        // template was instantiated.
        Assert.Equal(3, hand.Transform.Find("palm")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        bundle.Unload(true);
    }

    [Fact]
    public void A_template_named_by_a_template_with_a_missing_asset_is_refused_naming_both()
    {
        _source.Write("hall/assets/Hand.template.json", """{ "name": "Hand", "components": [ { "type": "MeshFilter", "mesh": "gone" } ] }""");
        _source.Write("hall/Prefabs/Table.template.json", """{ "name": "Table", "components": [ { "type": "MJHandManager", "_handTemplates": ["Hand"] } ] }""");

        var error = Assert.Throws<PackException>(() => _source.Build());

        // The fault lies in Hand, but only Table is being packed, so the message has to name the
        // file to mend, the asset it lacks and the template that led there.
        Assert.Contains("Hand.template.json", error.Message);
        Assert.Contains("asset 'gone'", error.Message);
        Assert.Contains("Table.template.json", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConfigurationFilesCarryTheDeployment(bool encipher)
    {
        _source.Build(encipherConfig: encipher);
        // The remote configuration is parsed without deciphering in both cases: the encipher
        // option concerns only the local config.xml below.
        var remote = XDocument.Load(_source.OutputPath("Config/gameconfig.xml")).Root!;
        Assert.Equal("127.0.0.2", remote.Element("ZServer")!.Attribute("ip")!.Value);
        Assert.Equal("7003", remote.Element("ZServer")!.Attribute("port")!.Value);
        Assert.Equal("7002", remote.Element("FServer")!.Attribute("port")!.Value);
        Assert.Equal("http://127.0.0.1:7001", remote.Element("HttpUrl")!.Attribute("url")!.Value);
        Assert.Equal("http://127.0.0.1:7014", remote.Element("ResUrl")!.Attribute("url")!.Value);
        Assert.Equal("true", remote.Element("Invite")!.Attribute("TextInvite")!.Value);
        Assert.Equal("http://127.0.0.1:7009", remote.Element("LogUrl")!.Attribute("url")!.Value);
        Assert.Equal("true", remote.Element("LogUrl")!.Attribute("IsOpenUploadLog")!.Value);
        Assert.Equal("true", remote.Element("Func")!.Attribute("NewVersionRes")!.Value);

        var bytes = File.ReadAllBytes(_source.OutputPath("StreamingAssets/Config/config.xml"));
        // GetString keeps a byte order mark as a character, so the plain file must begin directly
        // with the declaration.
        Assert.Equal(encipher, !Encoding.UTF8.GetString(bytes).StartsWith("<?xml", StringComparison.Ordinal));
        // EncryptData changes the array in place, and applying it with the same key to enciphered
        // bytes restores the text.
        if (encipher) Util.EncryptData(bytes, PackSource.EncryptKey);
        var local = XDocument.Parse(Encoding.UTF8.GetString(bytes)).Root!;
        Assert.Equal("http://127.0.0.1:7001", local.Element("Url")!.Attribute("url")!.Value);
        Assert.Equal("true", local.Element("ShowHallBtn")!.Attribute("value")!.Value);
        Assert.Equal("false", local.Element("IsOutsideStore")!.Attribute("value")!.Value);
    }

    List<string> ListedPaths(string root) =>
        File.ReadAllText(_source.OutputPath(root + "files.txt")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('|')[0]).ToList();
}
