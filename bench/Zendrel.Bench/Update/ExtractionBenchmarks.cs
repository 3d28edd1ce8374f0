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

    /// <summary>The reading half alone: inflating every entry through the same 2048-byte buffer.</summary>
    [Benchmark]
    public long InflateOnly()
    {
        using var zip = new ZipInputStream(File.OpenRead(_zip));
        var buffer = new byte[2048];
        long total = 0;
        while (zip.GetNextEntry() != null)
        {
            int n;
            while ((n = zip.Read(buffer, 0, buffer.Length)) > 0) total += n;
        }
        return total;
    }

    /// <summary>The writing half alone: the same files written through staged names (extraction overlaps it with inflating).</summary>
    [Benchmark]
    public void WriteOnly()
    {
        var content = new byte[FileSize];
        for (var i = 0; i < FileCount; i++)
        {
            var folder = Path.Combine(_target, "lua", "m" + i / 100);
            Directory.CreateDirectory(folder);
            using var staged = new StagedFile(Path.Combine(folder, $"f{i}.lua"));
            for (var o = 0; o < FileSize; o += 2048) staged.Stream.Write(content, o, Math.Min(2048, FileSize - o));
            staged.Commit();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);
}
