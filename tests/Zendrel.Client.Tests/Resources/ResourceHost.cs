using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>
/// A script host with the two UI roots (the first holding the small loading-manager scene of the loading tests),
/// the resource and panel managers and a game-resource manager, and helpers that write bundle files (scrambled
/// heads, as the packer writes them) into the data folder.
/// </summary>
public sealed class ResourceHost : IDisposable
{
    /// <param name="backend">When given (headless or the real window), it is the display and frames are drawn on it.</param>
    public ResourceHost(Zendrel.Engine.Platform.IDisplay? backend = null)
    {
        Scripts = new ScriptHost(backend);
        GuiOne = new SceneObject("UI Root") { Tag = "GuiOne" };
        GuiTwo = new SceneObject("UI Root Two") { Tag = "GuiTwo" };
        Zendrel.Engine.Template.Parse(LoadingScene.Json, "Loading.json").Instantiate(GuiOne.Transform);
        Loading = SceneObject.FindObjectOfType<LoadingManager>()!;
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        Resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        Panels = AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!;
        Games = new SceneObject("GameRes").AddComponent<GameResManager>();
    }

    public ScriptHost Scripts { get; }
    public SceneObject GuiOne { get; }
    public SceneObject GuiTwo { get; }
    public ResourceManager Resources { get; }
    public PanelManager Panels { get; }
    public GameResManager Games { get; }
    public LoadingManager Loading { get; }

    /// <summary>Whether the loading screen, the game-loading screen and the tip line are shown, and the progress type.</summary>
    public (bool Loading, bool GameLoading, bool Tips, LoadingProgressType Type) Screens =>
        (Loading.LoadingUI!.ActiveSelf, Loading.LoadingGameUI!.ActiveSelf, Loading.LoadingTipsUI!.ActiveSelf, Loading.progressType);

    public static string DataPath => Util.DataPath;

    /// <summary>A template with one child "Body" (and any further JSON members given for the root node).</summary>
    public static string Template(string name, string children = """{ "name": "Body" }""") =>
        $$"""{ "name": "{{name}}", "layer": 3, "children": [ {{children}} ] }""";

    /// <summary>Writes relativePath + ".unity3d" holding the template named after the file.</summary>
    public string WriteTemplateBundle(string relativePath, string? json = null)
    {
        var name = Path.GetFileName(relativePath);
        return Save(relativePath, new BundleWriter(name).Add(name, AssetKind.Template, name + ".json", json ?? Template(name)));
    }

    public string WriteTextureBundle(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        return Save(relativePath, new BundleWriter(name).AddTexture(name, new Image(2, 2)));
    }

    public string Save(string relativePath, BundleWriter bundle)
    {
        var path = DataPath + relativePath + ".unity3d";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bundle.Save(path, data => Mp3.ABWav((byte[])data.Clone())!);
        return path;
    }

    /// <summary>Counts the bundle reads of a full path (each read posts the pending load under that path).</summary>
    public Func<int> CountReads(string fullPath)
    {
        int reads = 0;
        NotifacitionCenter.getInstance().registerObserver(fullPath, (List<object?>? _) => reads++);
        return () => reads;
    }

    public void Step(int frames = 1) => Scripts.Step(frames);

    /// <summary>Steps frames until the condition holds, pausing briefly between frames for file and socket I/O (at most 1000 frames).</summary>
    public void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 1000 && !done(); i++)
        {
            Step();
            if (i >= 20) Thread.Sleep(5);
        }
        Assert.True(done(), "the condition did not come true within 1000 frames");
    }

    public IEnumerable<string> Lines(LogKind kind) => Scripts.Lines(kind);

    public void Dispose() => Scripts.Dispose();
}
