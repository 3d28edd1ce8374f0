using System.Text;
using BenchmarkDotNet.Attributes;
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;

namespace Zendrel.Bench.Bundles;

/// <summary>
/// A panel of 300 nodes from its bundle file: read the file, undo the head transform, unzip, parse the template,
/// build the copy under a parent; and a further copy of the already parsed template. The same through the panel
/// manager (bundle loaded over frames, copy named, placed under the UI root, script component attached), from
/// the file and from the resource cache.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PanelBundleBenchmark
{
    const int Nodes = 300;

    const string PanelPath = "Prefabs/BenchPanel";

    EngineHost _host = null!;
    PanelManager _panels = null!;
    ResourceManager _resources = null!;
    Transform _guiOne = null!;
    string _folder = null!;
    string _path = null!;
    Template _cached = null!;
    SceneObject _parent = null!;

    static byte[] XorHead(byte[] data)
    {
        var key = "#%&*+-/<=>?@^_~!$;:"u8;
        for (int i = 0; i < Math.Min(data.Length, key.Length); i++) data[i] ^= key[i];
        return data;
    }

    static string PanelJson()
    {
        var json = new StringBuilder("""{ "name": "Panel", "children": [""");
        for (int row = 0; row < Nodes / 3; row++)
        {
            if (row > 0) json.Append(',');
            json.Append($$"""
                { "name": "Row{{row}}", "position": [0, {{-row * 40}}, 0], "children": [
                  { "name": "Icon", "position": [-100, 0, 0], "scale": [0.5, 0.5, 1] },
                  { "name": "Title", "position": [20, 0, 0], "components": [ { "type": "Label", "text": "房间 {{row}}", "fontSize": 24 } ] } ] }
                """);
        }
        return json.Append("] }").ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("zendrel-bench-").FullName;
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), PersistentDataPath = _folder });
        _path = Path.Combine(_folder, "Panel.unity3d");
        new BundleWriter("Panel").Add("Panel", AssetKind.Template, "Panel.json", PanelJson()).Save(_path, d => XorHead((byte[])d.Clone()));
        _cached = AssetBundle.LoadFromFile(_path, XorHead).LoadAsset<Template>("Panel")!;
        _parent = new SceneObject("UI Root");
        SetUpPanelManager();
    }

    void SetUpPanelManager()
    {
        ClientStartup.ApplySettings(DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName)));
        _guiOne = new SceneObject("GuiOne") { Tag = "GuiOne" }.Transform;
        _ = new SceneObject("GuiTwo") { Tag = "GuiTwo" };
        _ = new SceneObject(ManagerName.Game);
        Template.Parse(LoadingJson, "Loading.json").Instantiate(_guiOne);
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        _resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)!;
        _panels = AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!;
        var file = Util.DataPath + PanelPath + ".unity3d";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        new BundleWriter("BenchPanel").Add("BenchPanel", AssetKind.Template, "BenchPanel.json", PanelJson())
            .Save(file, d => Mp3.ABWav((byte[])d.Clone())!);
    }

    // The loading manager with the one part a panel opened without progress uses: the tip line.
    const string LoadingJson = """
        { "name": "Loading", "children": [
          { "name": "Manager", "components": [ { "type": "LoadingManager", "loadingUI": {"node": "LoadingUI"}, "loadingTipsUI": {"node": "Tips"} } ] },
          { "name": "LoadingUI" },
          { "name": "Tips", "children": [ { "name": "Label_Loading", "components": [ { "type": "Label" } ] } ] } ] }
        """;

    /// <summary>Opens the panel and steps frames until its copy hangs under the UI root.</summary>
    void OpenPanel()
    {
        var before = _guiOne.ChildCount;
        _panels.CreatePanel("Bench", false, true, null, null, null);
        while (_guiOne.ChildCount == before) _host.Step(1, 1f / 30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationCleanup]
    public void DropCopies()
    {
        foreach (var child in _parent.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        foreach (var child in _guiOne.Children.Where(c => c.Name == "BenchPanel").ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
    }

    // Copies pile up under the parent until the iteration ends, so each invocation makes several.
    const int PerInvocation = 20;

    [Benchmark(OperationsPerInvoke = PerInvocation)]
    public void FromBundleFile()
    {
        for (int i = 0; i < PerInvocation; i++)
        {
            var bundle = AssetBundle.LoadFromFile(_path, XorHead);
            bundle.LoadAsset<Template>("Panel")!.Instantiate(_parent.Transform);
            bundle.Unload(false);
        }
    }

    [Benchmark(OperationsPerInvoke = PerInvocation)]
    public void CachedCopy()
    {
        for (int i = 0; i < PerInvocation; i++) _cached.Instantiate(_parent.Transform);
    }

    // Each copy stays in the scene that the frames walk, so fewer pile up per invocation here.
    const int PanelsPerInvocation = 5;

    [Benchmark(OperationsPerInvoke = PanelsPerInvocation)]
    public void PanelManagerFromBundleFile()
    {
        for (int i = 0; i < PanelsPerInvocation; i++)
        {
            OpenPanel();
            _resources.DeleteAB(PanelPath);
        }
    }

    [IterationSetup(Target = nameof(PanelManagerCachedCopy))]
    public void CachePanel() => OpenPanel();

    [Benchmark(OperationsPerInvoke = PanelsPerInvocation)]
    public void PanelManagerCachedCopy()
    {
        for (int i = 0; i < PanelsPerInvocation; i++) OpenPanel();
    }
}
