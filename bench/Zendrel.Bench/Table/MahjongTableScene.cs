/*
 * Packs the table and tile templates into bundles in memory, loads them in an engine host on a
 * stepped clock, and lays out a fixed mid-hand position to be stepped. The constructor does all of
 * this and runs two frames; after that callers drive Host.Step themselves, calling KeepDiscarding
 * before a step when a hand should be moving. Without the table the same template is instantiated,
 * but its children other than the camera are switched off.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Platform;
using Zendrel.Engine.Rendering;
using Zendrel.Pack;

namespace Zendrel.Bench.Table;

/// <summary>
/// The demo game's table built from content/games/Game_1 as the packer bundles it, mid-hand: 108 tiles placed
/// (three melds, 43 standing, 55 discarded), the four seats' hands made; one seat's discard can be kept playing.
/// </summary>
sealed class MahjongTableScene : IDisposable
{
    readonly ClientRun _run;
    readonly string _folder = Directory.CreateTempSubdirectory("zendrel-mahjong-bench-").FullName;
    readonly Template _tile;
    SceneObject? _discard;

    public MahjongTableScene(IDisplay? display, IFrameRenderer? renderer, bool withTable = true)
    {
        foreach (var sink in Log.Sinks.ToArray()) Log.RemoveSink(sink);
        _run = ClientRun.Begin();
        Host = new EngineHost(new EngineHostOptions
        {
            Clock = new SteppedClock(), Display = display, Renderer = renderer, PersistentDataPath = _folder, StreamingAssetsPath = _folder,
        });
        var (table, tile) = Bundles();
        _tile = AssetBundle.LoadFromMemory(tile, "MJTile").LoadAsset<Template>("MJTile")!;
        var root = AssetBundle.LoadFromMemory(table, "MJTable").LoadAsset<Template>("MJTable")!.Instantiate();
        Manager = root.Transform.Find("MJHandManager")!.SceneObject.GetComponent<MJHandManager>()!;
        // With no deal _discard stays null, which makes KeepDiscarding do nothing in the empty
        // scene.
        if (withTable) Deal();
        else
            foreach (var child in root.Transform.Children)
                if (child.Name != "Camera3D") child.SceneObject.SetActive(false);
        Host.Step(2, 1f / 30);
    }

    public EngineHost Host { get; }
    public MJHandManager Manager { get; }

    static (byte[] Table, byte[] Tile) Bundles()
    {
        // Climbs from the binaries' folder to the nearest ancestor that holds
        // content/games/Game_1; at the root Parent is null and the search throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "games", "Game_1"))) dir = dir.Parent ?? throw new DirectoryNotFoundException("content/ not found");
        var game = Path.Combine(dir.FullName, "content", "games", "Game_1");
        var folder = Path.Combine(game, "assets");
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();
        var assets = new AssetLibrary(folder, files);
        return (BundleBuilder.Build(Path.Combine(game, "Prefabs", "MJTable.template.json"), assets),
            BundleBuilder.Build(Path.Combine(game, "Prefabs", "MJTile.template.json"), assets));
    }

    SceneObject Tile(int face)
    {
        // Faces are numbered row by row in the texture: the remainder picks the column, the
        // integer quotient the row, and each becomes a fraction of the sheet.
        var tile = _tile.Instantiate();
        tile.Transform.Find("Face")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.TextureOffset =
            new Vector2(face % MahjongFaces.Columns / (float)MahjongFaces.Columns, face / MahjongFaces.Columns / (float)MahjongFaces.Rows);
        return tile;
    }

    void Deal()
    {
        var face = 0;
        // The left operand uses face before the increment and the right one after it: calls 0, 8
        // and 9 give faces 1, 0 and 10. Each run of 27 calls covers faces 0 to 26 once, so 108
        // tiles hold four of each.
        SceneObject Next() => Tile(face++ % 27 / 9 * 9 + face % 9);
        for (var seat = 1; seat <= 4; seat++) Manager.InitUserHand(seat, seat % 2 == 1);
        Manager.SetPTLanpaiPos(DeskDircetion.Self, [Next(), Next(), Next()], 1, false);
        Manager.SetPTLanpaiPos(DeskDircetion.Right, [Next(), Next(), Next(), Next()], 3, false);
        Manager.SetPTLanpaiPos(DeskDircetion.Dm, [Next(), Next(), Next()], 1, false);
        // The three seats with a meld stand ten tiles, the Left seat without one thirteen: 43 in
        // all.
        foreach (var (row, count) in new[] { ("SelfHandRow", 10), ("RightHandRow", 10), ("DmHandRow", 10), ("LeftHandRow", 13) })
        {
            var parent = Manager.Transform.Find("HandRows/" + row)!;
            for (var i = 0; i < count; i++)
            {
                var tile = Next().Transform;
                tile.SetParent(parent, false);
                tile.LocalPosition = new Vector3(2 * i, 0, 0);
                tile.LocalEulerAngles = new Vector3(-90, 0, 0);
            }
        }
        foreach (var (seat, count) in new[] { (DeskDircetion.Self, 13), (DeskDircetion.Right, 14), (DeskDircetion.Dm, 14), (DeskDircetion.Left, 13) })
            for (var i = 0; i < count; i++) Place(seat, Next(), i);
        // Index 13 is the own seat's fourteenth slot; this last tile is kept for KeepDiscarding to
        // replay.
        _discard = Next();
        Place(DeskDircetion.Self, _discard, 13);
    }

    // Lays a discard of another seat in its slot as its detach step would, without playing the hand.
    void Place(DeskDircetion seat, SceneObject tile, int count)
    {
        // The slot is a world position, so it is set after parenting; count is the zero-based
        // slot, which makes the seat's total count + 1.
        var parent = Manager.Transform.Find("OutMjParent/" + seat + "OutParent")!;
        tile.Transform.SetParent(parent);
        tile.Transform.LocalEulerAngles = new Vector3(0, seat switch { DeskDircetion.Right => 270, DeskDircetion.Left => 90, DeskDircetion.Dm => 180, _ => 0 }, 0);
        tile.Transform.Position = MJHandManager.DiscardSlot(seat, count);
        Manager.setOutMjCount((int)seat, count + 1);
    }

    /// <summary>The own seat's 14th discard (the 108th tile), played again whenever the last one has landed.</summary>
    public void KeepDiscarding()
    {
        // A call while the hand is still playing does nothing, so it can be made before every
        // frame.
        if (_discard == null || Manager.SelfHand!.GetComponent<Zendrel.Engine.Animation.Animation>()!.IsPlaying) return;
        // Back to the count before the fourteenth discard, so each replay starts from the same
        // number.
        Manager.setOutMjCount(1, 13);
        Manager.SelfUserOutMj(_discard);
    }

    public void Dispose()
    {
        // The host goes first, as it was created inside the run and has the folder as its data
        // path.
        Host.Dispose();
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
