/*
 * Times the content packer on a generated source tree in a temporary folder. Both benchmarks make
 * the same Build call; what differs is the state of the output folder, which their iteration
 * setups prepare: Clean removes it, BuildOnce makes sure it is filled.
 */
using BenchmarkDotNet.Attributes;
using Zendrel.Pack;

namespace Zendrel.Bench.Pack;

/// <summary>Building a hall of 500 scripts and 50 templates: a first build, and a rebuild of the unchanged source.</summary>
[MemoryDiagnoser]
public class PackBenchmarks
{
    const int ScriptCount = 500;
    const int TemplateCount = 50;

    string _root = "";
    string _source = "";
    DeploymentSettings _settings = new();
    PackingSettings _packing = new();

    [Params(false, true)]
    public bool EncryptScripts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("zendrel-bench-pack-").FullName;
        _source = Path.Combine(_root, "source");
        _settings = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        _packing = PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));
        // Integer division puts 50 scripts in each folder: Script0 to Script49 go to M0, Script450
        // to Script499 to M9.
        for (var i = 0; i < ScriptCount; i++)
            Write($"hall/lua/Logic/M{i / 50}/Script{i}.lua",
                string.Concat(Enumerable.Range(0, 40).Select(n => $"local function f{n}(a, b) return a * {n} + b end\n")) + "return f1\n");
        for (var i = 0; i < TemplateCount; i++)
            Write($"hall/Prefabs/Panel{i}.template.json",
                "{ \"name\": \"Panel" + i + "\", \"children\": [" + string.Join(",", Enumerable.Range(0, 30).Select(n =>
                    "{ \"name\": \"Label" + n + "\", \"position\": [0, " + n * 20 + ", 0], \"components\": [ { \"type\": \"Label\", \"text\": \"第" + n + "行\" } ] }")) + "] }");
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet runs the benchmark once per iteration by default, so
    /// each timed build finds no output.
    /// </summary>
    [IterationSetup(Target = nameof(FirstBuild))]
    public void Clean()
    {
        var output = Path.Combine(_root, "out");
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
    }

    [Benchmark]
    public PackReport FirstBuild() => Build();

    [IterationSetup(Target = nameof(UnchangedRebuild))]
    public void BuildOnce()
    {
        // Builds only when there is no output yet; later iterations reuse what the previous
        // rebuild left, as the source never changes after Setup.
        if (!Directory.Exists(Path.Combine(_root, "out"))) Build();
    }

    [Benchmark]
    public PackReport UnchangedRebuild() => Build();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Source, output and settings stay the same from call to call, so an existing output folder
    /// matches what is asked for.
    /// </summary>
    PackReport Build() =>
        ContentPacker.Build(new PackOptions(_source, Path.Combine(_root, "out"), _settings, _packing) { EncryptScripts = EncryptScripts });

    void Write(string relative, string text)
    {
        var path = Path.Combine(_source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
