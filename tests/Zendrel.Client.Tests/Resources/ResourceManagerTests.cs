/*
 * Runs the resource manager inside a ResourceHost against bundle files on disk. The loading tests
 * write a bundle, ask for a template or texture with a callback, and step the host until the
 * callback has run, since a first load is answered in a later frame. Counters from CountReads tell
 * a cached answer from a fresh read of the file. Around these sit tests of what unloading,
 * deleting, bad content and paths outside the data folder do, and of the lookup of file
 * extensions.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

public class ResourceManagerTests
{
    /// <summary>
    /// The requests are made back to back with no step between them, so none can profit from a
    /// finished load. One counted read for three answers therefore shows that waiting requests
    /// share it.
    /// </summary>
    [Fact]
    public void Three_requests_in_a_frame_read_the_bundle_once_and_get_three_copies_in_order()
    {
        using var host = new ResourceHost();
        var reads = host.CountReads(host.WriteTemplateBundle("Prefabs/HallPanel"));
        var answers = new List<(int Caller, SceneObject? Copy)>();

        for (int caller = 0; caller < 3; caller++)
        {
            // A for loop has one variable for all its rounds, and the callbacks run after the loop
            // has ended. Capturing caller itself would record 3 for each answer, while the local
            // copy keeps 0, 1 and 2.
            var c = caller;
            host.Resources.LoadGameObjectRes("Prefabs/HallPanel", copy => answers.Add((c, copy)));
        }
        host.StepUntil(() => answers.Count == 3);

        Assert.Equal(1, reads());
        Assert.Equal([0, 1, 2], answers.Select(a => a.Caller));
        Assert.All(answers, a => Assert.Equal("HallPanel", a.Copy!.Name));
        // Distinct leaves three entries only when no two callers were given the same object, so a
        // caller can change its copy without touching another's.
        Assert.Equal(3, answers.Select(a => a.Copy).Distinct().Count());
        Assert.All(answers, a => Assert.NotNull(a.Copy!.Transform.Find("Body")));
    }

    /// <summary>
    /// Both spellings must lead to the same cached entry. If the ending made a separate entry, the
    /// second request would still be waiting when its answer is checked.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/HallPanel")]
    [InlineData("Prefabs/HallPanel.unity3d")]
    public void A_loaded_path_answers_before_the_call_returns_with_or_without_the_ending(string secondPath)
    {
        using var host = new ResourceHost();
        var reads = host.CountReads(host.WriteTemplateBundle("Prefabs/HallPanel"));
        SceneObject? first = null;
        host.Resources.LoadGameObjectRes("Prefabs/HallPanel", copy => first = copy);
        host.StepUntil(() => first != null);

        // No step follows the second request, so its callback must have run inside the call for
        // second to be set.
        SceneObject? second = null;
        host.Resources.LoadGameObjectRes(secondPath, copy => second = copy);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(1, reads());
    }

    /// <summary>
    /// Covers a request whose type does not fit the asset: the callback still runs, but with null.
    /// </summary>
    [Fact]
    public void A_texture_request_for_a_template_gets_none_and_a_texture_bundle_gives_its_texture()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Prefabs/HallPanel");
        host.WriteTextureBundle("Textures/Back");
        SceneObject? template = null;
        Texture2D? back = null;
        var wrongAnswered = false;
        host.Resources.LoadGameObjectRes("Prefabs/HallPanel", copy => template = copy);
        host.Resources.LoadTextureRes("Textures/Back", texture => back = texture);
        host.StepUntil(() => template != null && back != null);

        // Starting from a real texture makes the later null check mean something, because only the
        // callback can have put null there. The flag proves separately that the callback ran.
        Texture2D? wrong = new Texture2D(new Image(1, 1));
        host.Resources.LoadTextureRes("Prefabs/HallPanel", texture => (wrong, wrongAnswered) = (texture, true));

        Assert.True(wrongAnswered);
        Assert.Null(wrong);
        Assert.Equal(2, back!.Width);
    }

    /// <summary>
    /// Separates the two ways of letting go: UnloadAB closes the bundle but keeps the loaded
    /// template, while DeleteAB forgets the template too.
    /// </summary>
    [Fact]
    public void After_UnloadAB_a_request_reads_nothing_and_after_DeleteAB_it_reads_again()
    {
        using var host = new ResourceHost();
        var path = host.WriteTemplateBundle("Prefabs/HallPanel");
        var reads = host.CountReads(path);
        SceneObject? copy = null;
        // Passing false keeps the bundle open after the load, which is why GetAssetBundle can find
        // it two lines later.
        host.Resources.LoadGameObjectRes("Prefabs/HallPanel", c => copy = c, false);
        host.StepUntil(() => copy != null);
        Assert.NotNull(host.Resources.GetAssetBundle(path));

        host.Resources.UnloadAB("Prefabs/HallPanel");
        // With the file gone, an answer can only come from memory, and it must come before the
        // call returns.
        File.Delete(path);
        copy = null;
        host.Resources.LoadGameObjectRes("Prefabs/HallPanel", c => copy = c);
        Assert.NotNull(copy);
        Assert.Null(host.Resources.GetAssetBundle(path));

        host.Resources.DeleteAB("Prefabs/HallPanel");
        // The new bundle has the same path but a child called NewBody, so the final check can tell
        // the fresh template from the one loaded first.
        host.WriteTemplateBundle("Prefabs/HallPanel", ResourceHost.Template("HallPanel", """{ "name": "NewBody" }"""));
        copy = null;
        host.Resources.LoadGameObjectRes("Prefabs/HallPanel", c => copy = c);
        // Still null right after the call: once DeleteAB has dropped the template, the request
        // waits for a load instead of being answered at once.
        Assert.Null(copy);
        host.StepUntil(() => copy != null);

        // One read belongs to the first load and one to the request after DeleteAB. The request
        // after UnloadAB added none.
        Assert.Equal(2, reads());
        Assert.NotNull(copy!.Transform.Find("NewBody"));
    }

    /// <summary>
    /// DeleteAllAB works through the bundles that are still open. A template whose bundle was
    /// closed after loading is not dropped and goes on being served from memory.
    /// </summary>
    [Fact]
    public void Bundles_stay_open_only_when_asked_and_DeleteAllAB_drops_only_their_assets()
    {
        using var host = new ResourceHost();
        var kept = host.WriteTemplateBundle("Prefabs/Kept");
        var closed = host.WriteTemplateBundle("Prefabs/Closed");
        int answers = 0;
        host.Resources.LoadGameObjectRes("Prefabs/Kept", _ => answers++, false);
        host.Resources.LoadGameObjectRes("Prefabs/Closed", _ => answers++, true);
        host.StepUntil(() => answers == 2);
        Assert.NotNull(host.Resources.GetAssetBundle(kept));
        Assert.Null(host.Resources.GetAssetBundle(closed));

        host.Resources.DeleteAllAB();
        // The counters start after the first round of loads, so they show the second round alone:
        // one read for Kept, whose template was dropped, and none for Closed.
        var keptReads = host.CountReads(kept);
        var closedReads = host.CountReads(closed);
        host.Resources.LoadGameObjectRes("Prefabs/Kept", _ => answers++);
        host.Resources.LoadGameObjectRes("Prefabs/Closed", _ => answers++);
        host.StepUntil(() => answers == 4);

        Assert.Equal(1, keptReads());
        Assert.Equal(0, closedReads());
    }

    [Fact]
    public void AddBundleCache_keeps_the_bundle_stored_first()
    {
        using var host = new ResourceHost();
        // The two bundles share their name and differ only in the text they hold, so identity,
        // checked with Assert.Same, is what tells them apart.
        var first = Zendrel.Engine.Bundles.AssetBundle.LoadFromMemory(new Zendrel.Engine.Bundles.BundleWriter("A").Add("A", Zendrel.Engine.Bundles.AssetKind.Text, "a.txt", "a").ToArray());
        var second = Zendrel.Engine.Bundles.AssetBundle.LoadFromMemory(new Zendrel.Engine.Bundles.BundleWriter("A").Add("A", Zendrel.Engine.Bundles.AssetKind.Text, "a.txt", "b").ToArray());

        host.Resources.AddBundleCache("key", first);
        // A second bundle under a used key is neither an error nor a replacement; the call leaves
        // the first in place.
        host.Resources.AddBundleCache("key", second);

        Assert.Same(first, host.Resources.GetAssetBundle("key"));
    }

    /// <summary>
    /// Null content means that no file is written at all, whereas the empty array gives a file of
    /// zero bytes.
    /// </summary>
    public static TheoryData<string, byte[]?> BadBundles => new()
    {
        { "missing", null },
        { "not a bundle", "this is no zip archive at all"u8.ToArray() },
        { "empty", [] },
    };

    /// <summary>
    /// A failed load must not leave requests hanging, and must not be remembered either, or the
    /// path would stay unusable until something cleared it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bad_bundle_answers_every_waiting_request_with_none_and_a_later_request_tries_again(string fault, byte[]? content)
    {
        using var host = new ResourceHost();
        var path = ResourceHost.DataPath + "Prefabs/Broken.unity3d";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content != null) File.WriteAllBytes(path, content);
        var answers = new List<SceneObject?>();

        host.Resources.LoadGameObjectRes("Prefabs/Broken", answers.Add);
        host.Resources.LoadGameObjectRes("Prefabs/Broken", answers.Add);
        host.StepUntil(() => answers.Count == 2);

        Assert.All(answers, Assert.Null);
        Assert.Contains(host.Lines(LogKind.Error), line => line.Contains(path));

        // A good bundle now takes the place of the bad one. The request succeeds without any
        // DeleteAB in between, which shows that the failure was not cached.
        host.WriteTemplateBundle("Prefabs/Broken");
        SceneObject? repaired = null;
        host.Resources.LoadGameObjectRes("Prefabs/Broken", c => repaired = c);
        host.StepUntil(() => repaired != null);
        Assert.Equal("Broken", repaired!.Name);
        // The text only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = fault;
    }

    /// <summary>
    /// The cases are an unknown component type, a texture name the bundle does not hold, and JSON
    /// that breaks off. The log line must name the bundle path together with the type, the texture
    /// or the template file.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] }""", "NoSuchComponent")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "UITexture", "mainTexture": "missing" } ] }""", "missing")]
    [InlineData("""{ "name": "Bad", "children": [ """, "Bad.json")]
    public void A_template_that_cannot_be_read_or_built_gives_none_to_every_request_and_logs_the_file(string json, string fault)
    {
        using var host = new ResourceHost();
        var path = host.WriteTemplateBundle("Prefabs/Bad", json);
        var answers = new List<SceneObject?>();

        host.Resources.LoadGameObjectRes("Prefabs/Bad", answers.Add);
        // This caller throws and sits between the two that record. The second recorded answer can
        // arrive only if an exception in one callback does not stop the callbacks after it.
        host.Resources.LoadGameObjectRes("Prefabs/Bad", c => throw new InvalidOperationException("caller fault"));
        host.Resources.LoadGameObjectRes("Prefabs/Bad", answers.Add);
        host.StepUntil(() => answers.Count == 2);

        Assert.All(answers, Assert.Null);
        Assert.Contains(host.Lines(LogKind.Error), line => line.Contains(path) && line.Contains(fault));
    }

    [Fact]
    public void A_path_leaving_the_data_folder_is_refused_without_a_read()
    {
        using var host = new ResourceHost();
        var outside = Path.GetFullPath(ResourceHost.DataPath + "../Outside.unity3d");
        var reads = host.CountReads(outside);
        var answered = false;
        // A non-null start value ensures that the null found later was delivered by the callback.
        SceneObject? copy = new SceneObject("placeholder");

        host.Resources.LoadGameObjectRes("../Outside", c => (copy, answered) = (c, true));
        // A fixed number of frames is used instead of waiting for the answer, so a read begun in a
        // later frame would still be counted.
        host.Step(3);

        Assert.True(answered);
        Assert.Null(copy);
        Assert.Equal(0, reads());
    }

    /// <summary>
    /// Only the LoadingTips bundle is written. The absent ReLoaderTips must cost an error line, but
    /// neither the callback nor the template that does exist.
    /// </summary>
    [Fact]
    public void Initialize_installs_both_tip_templates_then_calls_back_and_missing_ones_are_skipped()
    {
        using var host = new ResourceHost();
        host.WriteTemplateBundle("Prefabs/LoadingTips", ResourceHost.Template("LoadingTips", """{ "name": "Label_Loading", "components": [ { "type": "Label" } ] }"""));
        // Remembered before Initialize so the test can show that a failed load leaves the
        // countdown object already in place.
        var sceneCountdown = host.Loading.ReLoaderTipsUI;
        var done = false;

        host.Resources.Initialize(() => done = true);
        host.StepUntil(() => done);
        host.Loading.ShowLoadingTips(true, "请稍候");

        var tips = host.Loading.LoadingTipsUI!;
        Assert.Equal("请稍候", tips.Transform.Find("Label_Loading")!.SceneObject.GetComponent<Zendrel.Engine.UI.Label>()!.Text);
        Assert.Same(host.Loading.LoadingUI!.Transform.Parent, tips.Transform.Parent);
        Assert.Same(sceneCountdown, host.Loading.ReLoaderTipsUI);
        Assert.Contains(host.Lines(LogKind.Error), line => line.Contains("ReLoaderTips.unity3d"));
    }

    [Fact]
    public void CheckExtendExists_gives_the_first_extension_present()
    {
        using var host = new ResourceHost();
        // The random name keeps the folder apart from those of other runs, and the finally block
        // removes it even when an assertion fails.
        var folder = Path.Combine(Application.DataPath, "check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "clip.ogg"), "");
            // The path is relative to the data path and has no ending, because the method tries
            // the given endings itself.
            var relative = Path.GetFileName(folder) + "/clip";

            // No .wav file exists, so the search has to move on to the second entry. The next
            // check shows that a leading "Assets/" leads to the same file.
            Assert.Equal(".ogg", host.Resources.CheckExtendExists(relative, [".wav", ".ogg"]));
            Assert.Equal(".ogg", host.Resources.CheckExtendExists("Assets/" + relative, [".ogg"]));
            // When no ending matches, the result is an empty string, not null, and an error line
            // names the path as it was passed in.
            Assert.Equal("", host.Resources.CheckExtendExists(relative, [".mp3"]));
            Assert.Contains("无目标文件，或文件后缀不在配置中 resPath " + relative, host.Lines(LogKind.Error));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
