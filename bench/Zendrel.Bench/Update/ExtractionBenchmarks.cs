using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ICSharpCode.SharpZipLib.Zip;
using Zendrel;

namespace Zendrel.Bench.Update;

/// <summary>Extracting a hall package of 2,000 files and about 50 MB, against Info-ZIP unzip on the same archive.</summary>
public class ExtractionBenchmarks
{
    const int FileCount = 2000;
    const int FileSize = 25_000;

    string _root = "";
    string _zip = "";
    string _target = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("zendrel-bench-zip-").FullName;
        _zip = Path.Combine(_root, "hall.zip");
        _target = Path.Combine(_root, "data");
        var random = new Random(1);
        var content = new byte[FileSize];
        using var file = File.Create(_zip);
        using var zip = new ZipOutputStream(file);
        for (var i = 0; i < FileCount; i++)
        {
            // Half random, half text-like, so deflate has some work in both directions.
            random.NextBytes(content.AsSpan(0, FileSize / 2));
            content.AsSpan(FileSize / 2).Fill((byte)('a' + i % 26));
            zip.PutNextEntry(new ZipEntry($"lua/m{i / 100}/f{i}.lua"));
            zip.Write(content);
        }
    }

    [IterationSetup]
    public void Clean()
    {
        if (Directory.Exists(_target)) Directory.Delete(_target, recursive: true);
        Directory.CreateDirectory(_target);
    }

    [Benchmark(Baseline = true)]
    public void UnzipFile() => ZipUtil.UnzipFile(_zip, _target + "/");

    [Benchmark]
    public void InfoZipUnzip()
    {
        using var unzip = Process.Start(new ProcessStartInfo("unzip", ["-o", "-q", _zip, "-d", _target]) { UseShellExecute = false })!;
        unzip.WaitForExit();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);
}
