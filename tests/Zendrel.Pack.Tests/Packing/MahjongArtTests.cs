/*
 * Holds the mahjong generator to its committed output and checks the parts of that output that
 * other content refers to by name. MahjongArt.Files gives the content in memory as relative paths
 * with their bytes, which the first tests compare with the folder and with a second run. The later
 * tests read the face atlas pixel by pixel and the clips and hands through their JSON. With the
 * environment variable set, the first test also writes to the repository.
 */
using System.Text.Json;
using Zendrel.Engine.Rendering;

namespace Zendrel.Pack.Tests;

/// <summary>The mahjong table's drawn content: committed as the generator writes it, and sound as content.</summary>
public sealed class MahjongArtTests
{
    /// <summary>Set to 1 to rewrite content/games/Game_1 from the generator.</summary>
    const string WriteVariable = "ZENDREL_WRITE_MAHJONG_ART";

    static readonly string Game = Path.Combine(Repository.Root, "content", "games", "Game_1");

    [Fact]
    public void The_committed_content_is_what_the_generator_writes()
    {
        var files = MahjongArt.Files();
        // The write comes before the comparison, so a run that rewrites the folder also checks
        // what has just been written.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") MahjongArt.Write(Game);

        // A file counts as stale when it does not exist as well as when its bytes differ; the
        // existence test must come first, or ReadAllBytes would throw.
        var stale = files.Where(f => !File.Exists(Path.Combine(Game, f.Key)) || !File.ReadAllBytes(Path.Combine(Game, f.Key)).AsSpan().SequenceEqual(f.Value))
            .Select(f => f.Key).ToList();
        // This catches files the generator no longer produces. Only the asset folder's top level
        // is searched, and names are rebuilt with a forward slash to match the keys of Files.
        var extra = Directory.EnumerateFiles(Path.Combine(Game, MahjongArt.AssetFolder))
            .Select(p => MahjongArt.AssetFolder + "/" + Path.GetFileName(p)).Where(p => !files.ContainsKey(p)).ToList();

        Assert.True(stale.Count == 0, $"stale: {string.Join(", ", stale)}; run `dotnet run --project src/Zendrel.Pack -- mahjong-art content/games/Game_1` (or this test with {WriteVariable}=1)");
        Assert.Empty(extra);
    }

    [Fact]
    public void The_generator_writes_the_same_bytes_every_time()
    {
        var first = MahjongArt.Files();
        var second = MahjongArt.Files();

        // Keys are compared in the order they are listed, so the generator must also add its files
        // in a stable order.
        Assert.Equal(first.Keys, second.Keys);
        Assert.All(first, f => Assert.True(f.Value.AsSpan().SequenceEqual(second[f.Key]), f.Key));
    }

    [Fact]
    public void The_face_atlas_holds_nine_columns_of_four_rows()
    {
        var atlas = Image.Decode(MahjongArt.Files()[MahjongArt.AssetFolder + "/mj_faces.png"]);

        Assert.Equal((MahjongFaces.Columns * MahjongFaces.CellWidth, MahjongFaces.Rows * MahjongFaces.CellHeight), (atlas.Width, atlas.Height));
        // Each drawn face has ink at its centre band; the blank cells hold none.
        static int Ink(Image image, int face)
        {
            // Faces run left to right, then down: with nine columns, face 13 lies in column 4 of
            // row 1.
            int x0 = face % MahjongFaces.Columns * MahjongFaces.CellWidth, y0 = face / MahjongFaces.Columns * MahjongFaces.CellHeight, count = 0;
            // A margin of 20 pixels is left out on each side, so marks near a cell's edge do not
            // count.
            for (var y = y0 + 20; y < y0 + MahjongFaces.CellHeight - 20; y++)
                for (var x = x0 + 20; x < x0 + MahjongFaces.CellWidth - 20; x++)
                    if (image.GetPixel(x, y) is { R: < 200 } or { G: < 150 }) count++;
            return count;
        }
        // The 31 drawn faces, 0 to 30, and the 5 blank cells, 31 to 35, together fill the 36 cells
        // of nine columns by four rows.
        Assert.All(Enumerable.Range(0, 31), face => Assert.True(Ink(atlas, face) > 300, "face " + face));
        Assert.All(Enumerable.Range(31, 5), face => Assert.Equal(0, Ink(atlas, face)));
    }

    [Fact]
    public void Every_clip_fires_its_events_within_its_length_and_the_hands_list_every_clip_and_point()
    {
        var clips = MahjongHands.Clips();
        foreach (var (name, clip) in clips)
        {
            using var json = JsonDocument.Parse(clip.Json().ToJsonString());
            Assert.All(json.RootElement.GetProperty("events").EnumerateArray(), e => Assert.InRange(e.GetProperty("time").GetSingle(), 0, clip.Length));
        }
        // These are 35 attachment points: 8 single ones, 9 for the pairs (pair0_0 to pair2_2), 4
        // for gang1_ and 14 for wincardpush.
        string[] points =
        [
            "putcard01", "putcard02", "putcard03", "putcard04", "putcard05", "putcard07", "wincard", "pushrow",
            .. Enumerable.Range(0, 3).SelectMany(p => Enumerable.Range(0, 3).Select(k => "pair" + p + "_" + k)),
            .. Enumerable.Range(0, 4).Select(k => "gang1_" + k), .. Enumerable.Range(0, 14).Select(k => "wincardpush" + k),
        ];
        foreach (var male in (bool[])[true, false])
        {
            var hand = MahjongHands.MainHand(male).ToJsonString();
            // The quotes are part of the search, so "wincard" is not satisfied by "wincardpush0".
            Assert.All(points, p => Assert.Contains("\"" + p + "\"", hand));
            Assert.All(MahjongHands.MainClips, c => Assert.True(clips.ContainsKey(c), c));
            Assert.Contains("\"wincardpush_left\"", MahjongHands.LeftHand(male).ToJsonString());
        }
        Assert.Equal(["DicesAnimationPlay"], Events(clips["button02"]));
        Assert.Equal(["LanPaiGuaPai", "LanPaiXieZai"], Events(clips["pair"]));
        Assert.Equal(["WinCardPush", "WinCardXieZai"], Events(clips["wincardpush"]));
        Assert.Equal(["ZiMoMaoYan", "ZiMoXieZai"], Events(clips["wincard"]));
        // A discard clip may carry Smoke events as well, so these are dropped first. Sorting then
        // leaves the order of the other two unchecked, but each must occur exactly once.
        Assert.All(MahjongHands.DiscardClips, n => Assert.Equal(["PutOutMusic", "PutOutXieZia"], Events(clips["putcard0" + n]).Where(e => e != "Smoke").Order()));
    }

    static List<string> Events(MahjongClip clip)
    {
        using var json = JsonDocument.Parse(clip.Json().ToJsonString());
        // The list is filled before the method returns, because the elements can no longer be read
        // once the JsonDocument is disposed.
        return [.. json.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("function").GetString()!)];
    }
}
