/*
 * Checks that a build which cannot succeed says where the fault lies and leaves the existing
 * output alone. The table of faults drives one theory: a good build is made and recorded, the
 * source is spoiled, and the next build must throw a PackException that names the culprit while
 * the output stays the same. The remaining tests cover refusals that do not come from the source:
 * a foreign output folder, missing settings and a second build at the same time. Each test case
 * has its own PackSource, which Dispose cleans up.
 */
namespace Zendrel.Pack.Tests;

public sealed class BadInputTests : IDisposable
{
    readonly PackSource _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>Each fault: how it is put into the source, and what the error must name.</summary>
    static readonly Dictionary<string, (Action<PackSource> Spoil, Func<PackSource, string[]> Names)> Faults = new()
    {
        ["template that is not JSON"] = (
            s => s.Write("hall/Prefabs/Broken.template.json", "{\n  \"name\": \"Broken\",\n  \"components\": [ }\n}"),
            s => [Path.Combine(s.Source, "hall/Prefabs/Broken.template.json"), "line 3"]),
        ["template with an unknown component"] = (
            s => s.Write("hall/Prefabs/Broken.template.json", """
                {
                  "name": "Broken",
                  "children": [
                    { "name": "A" },
                    { "name": "B",
                      "components": [ { "type": "Label" },
                        { "type": "NoSuchWidget" } ] }
                  ]
                }
                """),
            s => ["Broken.template.json: line 7:", "children[1] 'B' components[1]", "unknown component type 'NoSuchWidget'"]),
        ["template with an unknown member"] = (
            s => s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"Label\", \"colour\": 1 } ] }"),
            s => ["Broken.template.json", "'colour'"]),
        ["template naming a missing asset"] = (
            s => s.Write("hall/Prefabs/Broken.template.json", """
                { "name": "Broken",
                  "children": [ { "name": "Back",
                    "components": [
                      { "type": "UITexture", "mainTexture": "no_such_bg" } ] } ] }
                """),
            s => [Path.Combine(s.Source, "hall/Prefabs/Broken.template.json") + ": line 4:", "'no_such_bg'"]),
        ["texture asset that is no picture"] = (
            s =>
            {
                // The asset exists under the name the template uses, so the fault appears only
                // when it is read as a Texture2D. The error has to name both the template and the
                // picture.
                s.Write("hall/assets/torn.png", "not a png");
                s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"UITexture\", \"mainTexture\": \"torn\" } ] }");
            },
            s => ["Broken.template.json", Path.Combine(s.Source, "hall/assets/torn.png"), "Texture2D"]),
        ["asset of another kind than its member"] = (
            s =>
            {
                // This file is readable and its name resolves, so the complaint must be about the
                // kind of asset, unlike the case of a name that matches nothing.
                s.Write("hall/assets/notes.txt", "plain text");
                s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"UITexture\", \"mainTexture\": \"notes\" } ] }");
            },
            s => ["Broken.template.json", "'notes'", "Texture2D"]),
        ["atlas whose picture is no picture"] = (
            s =>
            {
                // Three files form a chain: the template names the atlas, and the atlas names the
                // sheet. The error is expected to name the template and the atlas file.
                s.Write("hall/assets/cards_sheet.png", "not a png");
                s.Write("hall/assets/cards.atlas.json", "{ \"image\": \"cards_sheet.png\", \"frames\": [] }");
                s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"UISprite\", \"atlas\": \"cards\" } ] }");
            },
            s => ["Broken.template.json", Path.Combine(s.Source, "hall/assets/cards.atlas.json"), "Atlas"]),
        ["picture in a list of materials"] = (
            s => s.Write("hall/Prefabs/Broken.template.json", """
                { "name": "Broken",
                  "components": [ { "type": "MeshRenderer", "materials": [ "hall_bg" ] } ] }
                """),
            s => ["Broken.template.json: line 2:", "member 'materials'", "'hall_bg'", "Material"]),
        ["atlas whose image lies outside the asset folder"] = (
            s =>
            {
                // Seen from hall/assets this path leads to hall/lua/Main.lua, which is still
                // inside hall but outside the asset folder.
                s.Write("hall/assets/cards.atlas.json", "{ \"image\": \"../lua/Main.lua\", \"frames\": [] }");
                s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"UISprite\", \"atlas\": \"cards\" } ] }");
            },
            s => ["cards.atlas.json", "'../lua/Main.lua'"]),
        ["shader whose stage file is missing"] = (
            s =>
            {
                // The template refers to the shader by the name declared inside the file,
                // Hall/Glow, and not by the file name Glow.
                s.Write("hall/assets/Glow.shader.json", """{ "name": "Hall/Glow", "fragment": "shaders/none.frag" }""");
                s.Write("hall/Prefabs/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"UITexture\", \"shader\": \"Hall/Glow\" } ] }");
            },
            s => ["Glow.shader.json", "'shaders/none.frag'"]),
        ["script with a syntax error"] = (
            s => s.Write("games/Game_2/lua/Game_2/Broken.lua", "local a = 1\nlocal = 2\n"),
            s => [Path.Combine(s.Source, "games/Game_2/lua/Game_2/Broken.lua"), "line 2"]),
        ["file name with a bar"] = (
            s => s.Write("hall/data/a|b.txt", "x"),
            s => [Path.Combine(s.Source, "hall/data/a|b.txt"), "'|'"]),
        ["file name with a line break"] = (
            s => s.Write("hall/data/a\nb.txt", "x"),
            s => [Path.Combine(s.Source, "hall/data/a\nb.txt"), "line break"]),
        ["link leading out of its root"] = (
            s =>
            {
                // The path resolves to games/secret.txt, beside the game folders. The link in
                // Game_1 therefore points within the source but out of that game's own root.
                s.Write("games/Game_2/../secret.txt", "secret");
                File.CreateSymbolicLink(Path.Combine(s.Source, "games/Game_1/leak.txt"), Path.Combine(s.Source, "games/secret.txt"));
            },
            s => [Path.Combine(s.Source, "games/Game_1/leak.txt"), "outside its content root"]),
        ["link to nothing"] = (
            s => File.CreateSymbolicLink(Path.Combine(s.Source, "hall/data/gone.txt"), Path.Combine(s.Source, "hall/data/never.txt")),
            s => [Path.Combine(s.Source, "hall/data/gone.txt")]),
        ["version file that is no number"] = (
            s => s.Write("games/Game_1/version.txt", "v2"),
            s => [Path.Combine(s.Source, "games/Game_1/version.txt"), "'v2'"]),
        ["game folder with a leading zero"] = (
            s => s.Write("games/Game_01/x.txt", "x"),
            s => [Path.Combine(s.Source, "games/Game_01")]),
        ["two sources for one published file"] = (
            s => s.Write("hall/Prefabs/HallPanel.unity3d", "x"),
            s => ["HallPanel.template.json", "HallPanel.unity3d"]),
        ["hall file where the release record goes"] = (
            s => s.Write("hall/release.json", "{}"),
            s => [Path.Combine(s.Source, "hall/release.json"), "release.json"]),
        ["hall file where the record's signature goes"] = (
            s => s.Write("hall/release.json.sig", "x"),
            s => [Path.Combine(s.Source, "hall/release.json.sig")]),
        ["hall file where the packages go"] = (
            s => s.Write("hall/Zips/hall.zip", "x"),
            s => [Path.Combine(s.Source, "hall/Zips/hall.zip")]),
    };

    /// <summary>
    /// Only the names are handed to xUnit, since delegates cannot be serialized as test data; the
    /// test looks the delegates up again. The table is filled through its indexer, so a repeated
    /// name would silently replace the earlier case. Some cases create links or file names with a
    /// bar or a line break, which need a file system that allows them.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void FaultIsNamedAndThePreviousOutputStaysAsItWas(string fault)
    {
        // This build has to succeed before the source is spoiled, or there would be no earlier
        // output to protect.
        _source.Build();
        var before = _source.Snapshot();
        var (spoil, names) = Faults[fault];
        spoil(_source);

        var e = Assert.Throws<PackException>(() => _source.Build(encryptScripts: true));

        // The expected texts are worked out here because many contain the full path of this test's
        // own source folder.
        foreach (var name in names(_source)) Assert.Contains(name, e.Message);
        var after = _source.Snapshot();
        // Comparing the paths first catches added and removed files, and makes the lookups in
        // before below certain to succeed.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (path, (bytes, written)) in after)
        {
            Assert.True(before[path].Bytes.AsSpan().SequenceEqual(bytes), path + " changed");
            // Equal bytes alone would also pass if the output had been replaced by an identical
            // copy, so Written has to match too.
            Assert.Equal(before[path].Written, written);
        }
        // A failed build must not leave a working folder beside the output.
        Assert.Equal(["out", "source"], Directory.GetFileSystemEntries(_source.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void FolderThatIsNoPackerOutputIsNotReplaced()
    {
        Directory.CreateDirectory(_source.Output);
        // A single foreign file is enough to make the folder one that a build must not replace.
        File.WriteAllText(_source.OutputPath("notes.txt"), "mine");
        var e = Assert.Throws<PackException>(() => _source.Build());
        Assert.Contains(_source.Output, e.Message);
        Assert.Equal("mine", File.ReadAllText(_source.OutputPath("notes.txt")));
        // The refused build must not have added anything of its own either.
        Assert.Single(Directory.GetFileSystemEntries(_source.Output));
    }
    [Fact]
    public void SettingsWithoutAContentKeyAreRefused()
    {
        _source.Settings.Content.WavCode = "";
        var e = Assert.Throws<PackException>(() => _source.Build());
        Assert.Contains("content.wavCode", e.Message);
        // The refusal has to come before any output is put in place.
        Assert.False(Directory.Exists(_source.Output));
    }
    [Fact]
    public void SecondBuildIntoTheSameFolderWaitsItsTurnAndLeftoversAreCleared()
    {
        // The name follows the pattern of a working folder for out, as a build that was cut short
        // would leave it.
        var leftover = Path.Combine(_source.Folder, ".out.build-cutshort");
        Directory.CreateDirectory(leftover);
        // Holding a StagedOutput stands for a running build. A second build does not block
        // meanwhile but fails at once with a PackException.
        using (new StagedOutput(_source.Output))
        {
            var e = Assert.Throws<PackException>(() => _source.Build());
            Assert.Contains("another build", e.Message);
            // Either the StagedOutput or the refused build may have cleared the leftover; the test
            // only asks that it is gone by now.
            Assert.False(Directory.Exists(leftover));
        }
        // Once the holder is disposed, the same build goes through, so the refusal does not
        // outlast the other build.
        _source.Build();
        Assert.Equal(["out", "source"], Directory.GetFileSystemEntries(_source.Folder).Select(Path.GetFileName).Order());
    }
}
