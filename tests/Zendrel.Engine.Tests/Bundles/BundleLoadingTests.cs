/*
 * Exercises loading asset bundles from memory and file, both at once and spread over frames, and
 * what happens to assets when a bundle is unloaded. Bundles come from BundleWriter, or from Zip
 * and Understated where the archive must be wrong in a chosen way. A direct load reports a bad
 * bundle by throwing BundleException, while a request ends with Error set and no bundle, so those
 * tests step the host until it is done.
 */
using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using System.Text;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

public sealed class BundleLoadingTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>Three files of 700 KB that do not compress, so the load needs several frames.</summary>
    static byte[] LargeBundle()
    {
        // The fixed seed gives the same bytes in every run. The first file takes the name Big,
        // since the bundle names it as its main asset.
        var random = new Random(7);
        var writer = new BundleWriter("Big");
        for (int i = 0; i < 3; i++)
        {
            var data = new byte[700_000];
            random.NextBytes(data);
            writer.Add(i == 0 ? "Big" : "part" + i, AssetKind.Text, $"part{i}.bin", data);
        }
        return writer.ToArray();
    }

    public sealed class Waiter : Behaviour
    {
        public List<string> Journal = [];

        public IEnumerator Wait(AssetBundleCreateRequest request)
        {
            Journal.Add("waiting " + Time.FrameCount);
            yield return request;
            Journal.Add($"resumed {Time.FrameCount} {request.AssetBundle?.Name ?? "none"}");
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_rising_progress_and_ends_at_one()
    {
        var request = AssetBundle.LoadFromMemoryAsync(LargeBundle(), "big");
        var seen = new List<float> { request.Progress };
        // Ten frames bound the loop, so a load that never ends fails at the assert below instead
        // of hanging the run.
        for (int frame = 0; frame < 10 && !request.IsDone; frame++)
        {
            _test.Step();
            seen.Add(request.Progress);
        }
        Assert.True(request.IsDone);
        Assert.True(seen.Count >= 3, "the load should spread over frames");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.Contains(seen, p => p is > 0 and < 1);
        Assert.Equal("Big", request.AssetBundle!.Name);
        Assert.Null(request.Error);
    }

    [Fact]
    public void A_coroutine_waits_for_the_request_and_completion_handlers_run_once()
    {
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        var request = AssetBundle.LoadFromMemoryAsync(LargeBundle(), "big");
        int completed = 0;
        request.Completed += _ => completed++;
        waiter.StartCoroutine(waiter.Wait(request));
        _test.Step(10);
        // The coroutine runs to its first yield inside StartCoroutine, before any step, hence
        // frame 0. The frame it resumes in depends on how the load is spread, so it is read back
        // from the journal and not checked here.
        Assert.Equal(["waiting 0", $"resumed {FrameDone(waiter)} Big"], waiter.Journal);
        Assert.Equal(1, completed);
        // A handler added after completion runs at once, and the earlier one does not run again,
        // so the count goes from 1 to 2.
        request.Completed += _ => completed++;
        Assert.Equal(2, completed);
    }

    /// <summary>
    /// Takes 4 from a line such as "resumed 4 Big"; it throws if the coroutine has not resumed yet.
    /// </summary>
    static int FrameDone(Waiter waiter) => int.Parse(waiter.Journal[1].Split(' ')[1]);

    static byte[] Zip(params (string Name, string Text)[] files)
    {
        using var stream = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block must close
        // before the stream is copied, and leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in files)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(Encoding.UTF8.GetBytes(text));
            }
        return stream.ToArray();
    }

    /// <summary>The bundle with the central directory saying its text file is shorter than it inflates to.</summary>
    static byte[] Understated(byte[] bundle)
    {
        var copy = (byte[])bundle.Clone();
        // Searches backwards from the last place a 46-byte central directory header could start.
        // In such a header the name's length is at offset 28, the name at 46 and the uncompressed
        // size at 24. For a.txt that size becomes 2 while its data still inflates to the 5 bytes
        // of "hello". The input array is left as it was.
        for (int at = copy.Length - 46; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(at)) != 0x02014b50) continue;
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(at + 28));
            if (Encoding.ASCII.GetString(copy, at + 46, nameLength) != "a.txt") continue;
            BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at + 24), 2);
            return copy;
        }
        throw new InvalidOperationException("no central directory entry for a.txt");
    }

    const string GoodAsset = """{"name":"A","kind":"text","file":"a.txt"}""";

    public static TheoryData<string, byte[], string> Broken
    {
        get
        {
            // A ZIP keeps its directory at the end, so half of good cannot be opened at all,
            // whereas scrambling its head still lets it open and fails on the first file read. In
            // the manifests with $$, double braces insert GoodAsset and single ones are JSON.
            var good = new BundleWriter("A").Add("A", AssetKind.Text, "a.txt", "hello").ToArray();
            return new()
            {
                { "empty", [], "no data" },
                { "not a zip", Encoding.ASCII.GetBytes("PK this is not an archive at all"), "not a readable ZIP archive" },
                { "truncated", good[..(good.Length / 2)], "not a readable ZIP archive" },
                { "still scrambled", SampleBundle.XorHead(good), "file 'bundle.json' is damaged" },
                { "no manifest", Zip(("a.txt", "hello")), "no bundle.json" },
                { "manifest not JSON", Zip(("bundle.json", "{ nope"), ("a.txt", "x")), "bundle.json: not valid JSON" },
                { "version 2", Zip(("bundle.json", $$"""{"version":2,"main":"A","assets":[{{GoodAsset}}]}"""), ("a.txt", "x")), "version 2 is not supported" },
                { "main not listed", Zip(("bundle.json", $$"""{"version":1,"main":"B","assets":[{{GoodAsset}}]}"""), ("a.txt", "x")), "main asset 'B' is not in the asset list" },
                { "name twice", Zip(("bundle.json", $$"""{"version":1,"main":"A","assets":[{{GoodAsset}},{{GoodAsset}}]}"""), ("a.txt", "x")), "listed twice" },
                { "unknown kind", Zip(("bundle.json", """{"version":1,"main":"A","assets":[{"name":"A","kind":"sound","file":"a.txt"}]}"""), ("a.txt", "x")), "unknown kind 'sound'" },
                { "longer than stated", Understated(good), "file 'a.txt' is damaged" },
                { "file missing", Zip(("bundle.json", $$"""{"version":1,"main":"A","assets":[{{GoodAsset}}]}""")), "names file 'a.txt', which is not in the archive" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Invalid_bundle_data_is_refused_with_the_fault(string label, byte[] data, string fault)
    {
        var error = Assert.Throws<BundleException>(() => AssetBundle.LoadFromMemory(data, "Prefabs/Bad.unity3d"));
        Assert.Contains("Prefabs/Bad.unity3d", error.Message);
        Assert.Contains(fault, error.Message);

        // The same data loaded as a request must not throw: the fault goes to Error and to the
        // log, along with the bundle's name.
        var request = AssetBundle.LoadFromMemoryAsync(data, "Prefabs/Bad.unity3d");
        _test.Step(3);
        Assert.True(request.IsDone, label);
        Assert.Null(request.AssetBundle);
        Assert.Contains(fault, request.Error);
        Assert.Contains(_test.LogSink.Entries, e => e.Message.Contains("Prefabs/Bad.unity3d") && e.Message.Contains(fault));
    }

    [Fact]
    public void A_damaged_file_inside_the_archive_fails_the_load_when_it_is_inflated()
    {
        var bytes = LargeBundle();
        // This place lies inside the last file's 700000 bytes, well before the directory, so the
        // archive opens normally and the damage shows only when that file is inflated.
        int at = bytes.Length - 200_000;
        for (int i = 0; i < 64; i++) bytes[at + i] ^= 0x5A;
        var request = AssetBundle.LoadFromMemoryAsync(bytes, "damaged");
        _test.Step(10);
        Assert.True(request.IsDone);
        Assert.Null(request.AssetBundle);
        Assert.Contains("damaged", request.Error);
    }

    [Fact]
    public void A_missing_file_fails_the_request_at_once()
    {
        var request = AssetBundle.LoadFromFileAsync(Path.Combine(_test.DataFolder, "nothing.unity3d"));
        Assert.True(request.IsDone);
        Assert.Contains("file not found", request.Error);
    }

    [Fact]
    public void A_damaged_asset_loads_as_none_with_a_line_naming_it()
    {
        // The bundle itself loads, because its assets are decoded when asked for. The picture is
        // not a PNG, and the clip has an event at 3 s in a length of 1 s.
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("Pic")
            .Add("Pic", AssetKind.Texture, "pic.png", "PNG? no"u8.ToArray())
            .Add("clip", AssetKind.Clip, "clip.json", """{"length": 1, "events": [{"time": 3, "function": "Late"}]}""")
            .ToArray(), "pics");
        Assert.Null(bundle.LoadAsset("Pic", typeof(Image)));
        Assert.Null(bundle.LoadAsset("clip"));
        Assert.Contains(_test.LogSink.Entries, e => e.Message.Contains("'pics'") && e.Message.Contains("'Pic'") && e.Message.Contains("pic.png"));
        Assert.Contains(_test.LogSink.Entries, e => e.Message.Contains("'clip'") && e.Message.Contains("outside the clip"));
    }

    [Fact]
    public void Unloading_keeping_assets_leaves_taken_ones_usable_and_takes_no_more()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle.Writer().ToArray());
        var clip = bundle.LoadAsset<AudioClip>("beep")!;
        var template = bundle.LoadAsset<Template>("Panel")!;
        bundle.Unload(false);

        Assert.True(bundle.IsUnloaded);
        Assert.Null(bundle.LoadAsset("quad"));
        Assert.False(clip.IsUnloaded);
        // The copy is made after the unload, so the template must still reach the mesh it refers
        // to, though the test never took that mesh itself.
        var copy = template.Instantiate();
        Assert.NotNull(copy.Transform.Find("Card")!.SceneObject.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void Unloading_with_assets_frees_what_was_taken()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle.Writer().ToArray());
        var clip = bundle.LoadAsset<AudioClip>("beep")!;
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        var template = bundle.LoadAsset<Template>("Panel")!;
        bundle.Unload(true);
        // The step gives the source a frame to react to its clip being freed before IsPlaying is
        // read.
        _test.Step();

        Assert.True(clip.IsUnloaded);
        Assert.False(source.IsPlaying);
        Assert.Throws<TemplateException>(() => template.Instantiate());
    }
}
