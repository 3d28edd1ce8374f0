using System.Text;
using BenchmarkDotNet.Attributes;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;

namespace Zendrel.Bench.Bundles;

/// <summary>
/// A panel of 300 nodes from its bundle file: read the file, undo the head transform, unzip, parse the template,
/// build the copy under a parent; and a further copy of the already parsed template.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PanelBundleBenchmark
{
    const int Nodes = 300;

    EngineHost _host = null!;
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
        _host = new EngineHost(new EngineHostOptions { Clock = new SteppedClock() });
        _folder = Directory.CreateTempSubdirectory("zendrel-bench-").FullName;
        _path = Path.Combine(_folder, "Panel.unity3d");
        new BundleWriter("Panel").Add("Panel", AssetKind.Template, "Panel.json", PanelJson()).Save(_path, d => XorHead((byte[])d.Clone()));
        _cached = AssetBundle.LoadFromFile(_path, XorHead).LoadAsset<Template>("Panel")!;
        _parent = new SceneObject("UI Root");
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
}
