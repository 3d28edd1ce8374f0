/*
 * Checks the loading of game resources, downloaded bundles and music files against real files in a
 * data folder and a loopback HTTP server. Loads finish over several frames, so a test starts one,
 * steps the host until its callback or cached bundle appears, and then looks at the caches, logs
 * and request counts. The managers share bundle caches keyed by path or address, and much of what
 * is tested is when an entry is reused, kept or freed.
 */
using System.Collections;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Testing;

namespace Zendrel.Client.Tests;

public class GameResManagerTests
{
    [Fact]
    public void Loading_a_game_texture_twice_records_its_path_once_and_keeps_the_bundle_open()
    {
        using var host = new ResourceHost();
        var path = host.WriteTextureBundle("Game_7/Textures/Felt");
        var answers = new List<Texture2D?>();

        host.Games.LoadGameTexture(7, "Textures/Felt", answers.Add);
        host.StepUntil(() => answers.Count == 1);
        host.Games.LoadGameTexture(7, "Textures/Felt", answers.Add);

        // No frame is stepped after the second call, so a bundle that is already open must answer
        // within the call itself.
        Assert.Equal(2, answers.Count);
        Assert.Same(answers[0], answers[1]);
        Assert.Equal(["Game_7/Textures/Felt"], host.Games.LoadedResList);
        Assert.NotNull(host.Resources.GetAssetBundle(path));
    }

    [Fact]
    public void UnLoadAllGameRes_deletes_every_recorded_bundle_and_a_later_load_reads_again()
    {
        using var host = new ResourceHost();
        var paths = new[] { "Prefabs/Table", "Prefabs/Dice", "Prefabs/Chips" }.Select(p => host.WriteTemplateBundle("Game_7/" + p)).ToArray();
        var loaded = 0;
        foreach (var name in new[] { "Table", "Dice", "Chips" }) host.Games.LoadGameGameobject(7, "Prefabs/" + name, _ => loaded++);
        host.StepUntil(() => loaded == 3);
        Assert.Equal(3, host.Games.LoadedResList.Count);

        host.Games.UnLoadAllGameRes();

        Assert.Empty(host.Games.LoadedResList);
        Assert.All(paths, p => Assert.Null(host.Resources.GetAssetBundle(p)));
        // The counter is registered after the first loads, so it sees just the read caused by the
        // reload.
        var reads = host.CountReads(paths[1]);
        host.Games.LoadGameGameobject(7, "Prefabs/Dice", _ => loaded++);
        host.StepUntil(() => loaded == 4);
        Assert.Equal(1, reads());
    }

    [Fact]
    public void CreateGameRes_places_a_screen_under_the_game_UI_parent_and_an_effect_under_the_effect_parent()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Game_7/Prefabs/Score");
        host.WriteTemplateBundle("Game_7/Prefabs/Boom");
        var ui = new SceneObject("GameUI");
        var effects = new SceneObject("Effects");
        host.Scripts.Start(moduleCode: """
            made = {}
            function Made(lt, go) made[#made + 1] = lt.tag .. ":" .. go.Name end
            """);
        host.Games.SetGameParents(ui, effects);
        var vm = host.Scripts.Lua.getLuaState()!;
        // Each call passes a table along with the callback, and Made receives that table as its
        // first argument, ahead of the created object. The tag thus shows that each callback got
        // its own table back.
        vm.DoString("""
            local games = GameResManager.Instance
            games:CreateGameRes(7, "Score", true, Made, { tag = "ui" })
            games:CreateGameRes(7, "Boom", false, Made, { tag = "fx" })
            """);

        host.StepUntil(() => ui.Transform.ChildCount == 1 && effects.Transform.ChildCount == 1);

        var score = ui.Transform.Find("Score")!.SceneObject;
        Assert.Equal(LayerMask.NameToLayer("Game"), score.Layer);
        // The recorded path has the Prefabs/ prefix that the caller left out, but not the Game_7
        // folder.
        Assert.Equal("Prefabs/Score", score.GetComponent<LuaBehaviour>()!.bundlePath);
        Assert.Null(effects.Transform.Find("Boom")!.SceneObject.GetComponent<LuaBehaviour>());
        Assert.Contains("SetGameParents=>GameUI / ==>Effects", host.Lines(LogKind.Info));
        Assert.Equal(["ui:Score", "fx:Boom"], vm.DoString("return table.concat(made, ',')")![0]!.ToString()!.Split(','));
    }
}

public class AssetBundleManagerTests : IDisposable
{
    /// <summary>
    /// Begun before the test body creates its ResourceHost and disposed after that host, since the
    /// host's using ends with the test method.
    /// </summary>
    readonly ClientRun _run = ClientRun.Begin();

    public void Dispose() => _run.Dispose();

    static byte[] ScrambledBundle(string name) =>
        Mp3.ABWav(new BundleWriter(name).Add(name, AssetKind.Text, name + ".txt", "hello").ToArray())!;

    /// <summary>
    /// An empty behaviour, needed because a coroutine must be started on a component in the scene.
    /// </summary>
    sealed class Runner : Behaviour;

    [Fact]
    public void Two_downloads_of_one_address_in_a_frame_make_one_request()
    {
        using var host = new ResourceHost();
        using var server = new LoopbackHttpServer(200, ScrambledBundle("Remote"));
        var url = server.Url("/Remote.unity3d");
        var runner = new SceneObject("runner").AddComponent<Runner>();

        runner.StartCoroutine(AssetBundleManager.DownloadAssetBundle(url, 0));
        // Started in the same frame, while the first request is still open, so the cache cannot
        // yet answer it.
        runner.StartCoroutine(AssetBundleManager.DownloadAssetBundle(url, 0));
        host.StepUntil(() => AssetBundleManager.GetAssetBundle(url) != null);
        // The extra frames give a second request time to reach the server before the count is
        // read.
        host.Step(3);

        Assert.Equal(1, server.RequestCount);
        Assert.Equal("Remote", AssetBundleManager.GetAssetBundle(url)!.Name);
    }

    [Fact]
    public void A_failed_download_clears_its_mark_so_that_a_later_call_retries()
    {
        using var host = new ResourceHost();
        var file = Path.Combine(host.Scripts.Client.Engine.DataFolder, "Later.unity3d");
        // The file does not exist yet, so the first download fails; writing it later lets the very
        // same address succeed.
        var url = new Uri(file).AbsoluteUri;
        var runner = new SceneObject("runner").AddComponent<Runner>();

        runner.StartCoroutine(AssetBundleManager.DownloadAssetBundle(url, 0));
        host.StepUntil(() => host.Lines(LogKind.Error).Any(l => l.Contains("WWW download:")));
        Assert.Contains("该资源已下载 " + url, host.Lines(LogKind.Error));

        File.WriteAllBytes(file, ScrambledBundle("Later"));
        runner.StartCoroutine(AssetBundleManager.DownloadAssetBundle(url, 0));
        host.StepUntil(() => AssetBundleManager.GetAssetBundle(url) != null);
    }

    [Fact]
    public void DeleteAllAssetBundle_frees_downloaded_bundles_and_keeps_added_ones()
    {
        using var host = new ResourceHost();
        using var server = new LoopbackHttpServer(200, ScrambledBundle("Remote"));
        var url = server.Url("/Remote.unity3d");
        var added = AssetBundle.LoadFromMemory(new BundleWriter("Local").Add("Local", AssetKind.Text, "l.txt", "x").ToArray());
        AssetBundleManager.AddAssetBundle("local", added);
        // A second bundle under a name already in use does not replace the first, as the final
        // check for the same object shows.
        AssetBundleManager.AddAssetBundle("local", AssetBundle.LoadFromMemory(new BundleWriter("Other").Add("Other", AssetKind.Text, "o.txt", "y").ToArray()));
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartCoroutine(AssetBundleManager.DownloadAssetBundle(url, 0));
        host.StepUntil(() => AssetBundleManager.GetAssetBundle(url) != null);
        // The reference is kept because the manager drops its entry, and the bundle's unloaded
        // state could not be read through it afterwards.
        var downloaded = AssetBundleManager.GetAssetBundle(url)!;

        AssetBundleManager.DeleteAllAssetBundle();

        Assert.Null(AssetBundleManager.GetAssetBundle(url));
        Assert.True(downloaded.IsUnloaded);
        Assert.Same(added, AssetBundleManager.GetAssetBundle("local"));
        Assert.False(added.IsUnloaded);
    }
}

public class MusicFileTests
{
    /// <summary>
    /// A minimal WAV file: mono, 8-bit, 0x1F40 = 8000 samples a second, with 4 data bytes and so 4
    /// samples. The RIFF size of 40 is 4 for WAVE, 24 for the format chunk and 12 for the data
    /// chunk; changing the data means changing both sizes.
    /// </summary>
    static byte[] Wav() =>
    [
        .. "RIFF"u8, 40, 0, 0, 0, .. "WAVE"u8,
        .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x40, 0x1F, 0, 0, 0x40, 0x1F, 0, 0, 1, 0, 8, 0,
        .. "data"u8, 4, 0, 0, 0, 0, 64, 128, 255,
    ];

    [Theory]
    [InlineData("song.WAV", true)]
    [InlineData("song.flac", false)]
    public void A_sound_file_is_loaded_by_its_ending_and_other_endings_are_logged_and_ignored(string file, bool loads)
    {
        using var host = new ResourceHost();
        var path = Path.Combine(host.Scripts.Client.Engine.DataFolder, file);
        File.WriteAllBytes(path, Wav());
        host.Scripts.Start(moduleCode: "frames = nil");
        var vm = host.Scripts.Lua.getLuaState()!;

        // Lua's long brackets keep backslashes in the path from being read as escapes.
        vm.DoString($"Zendrel.LuaHelper.GetResManager():LoadAudioClipFromMusicFile([[{path}]], function(clip) frames = clip.Samples end)");
        if (loads) host.StepUntil(() => vm.DoString("return frames")![0] != null);
        else host.Step(3);

        Assert.Equal(loads ? 4L : null, vm.DoString("return frames")![0]);
        if (!loads) Assert.Contains("ResourceManager LoadAudioClipFromMusicFile unknow format " + path, host.Lines(LogKind.Info));
    }

    [Fact]
    public void An_mp3_file_reaches_the_script_as_a_clip_of_its_sound()
    {
        using var host = new ResourceHost();
        var path = Path.Combine(host.Scripts.Client.Engine.DataFolder, "tone.mp3");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.mp3"), path);
        host.Scripts.Start(moduleCode: "rate = nil");
        var vm = host.Scripts.Lua.getLuaState()!;

        vm.DoString($"Zendrel.LuaHelper.GetResManager():LoadAudioClipFromMusicFile([[{path}]], function(clip) rate, frames = clip.Frequency, clip.Samples end)");
        // The callback sets rate and frames in one assignment, so waiting for rate is enough to
        // read both.
        host.StepUntil(() => vm.DoString("return rate")![0] != null);

        Assert.Equal(22050L, vm.DoString("return rate")![0]);
        Assert.InRange((long)vm.DoString("return frames")![0]!, 6000L, 9000L);
    }
}
