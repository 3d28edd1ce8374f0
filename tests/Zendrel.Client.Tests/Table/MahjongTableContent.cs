using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Pack;

namespace Zendrel.Client.Tests;

/// <summary>
/// The demo game's table as the packer bundles it from content/games/Game_1: the table template built into the
/// scene, its manager, and tiles from the tile template with a face chosen by the atlas cell.
/// </summary>
sealed class MahjongTableContent
{
    static readonly Lazy<(byte[] Table, byte[] Tile)> Bundles = new(() =>
    {
        var game = Path.Combine(DemoHall.ContentSource(), "games", "Game_1");
        var folder = Path.Combine(game, "assets");
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).ToList();
        var assets = new AssetLibrary(folder, files);
        return (BundleBuilder.Build(Path.Combine(game, "Prefabs", "MJTable.template.json"), assets),
            BundleBuilder.Build(Path.Combine(game, "Prefabs", "MJTile.template.json"), assets));
    });

    public MahjongTableContent()
    {
        var table = AssetBundle.LoadFromMemory(Bundles.Value.Table, "MJTable");
        Root = table.LoadAsset<Template>("MJTable")!.Instantiate();
        TileTemplate = AssetBundle.LoadFromMemory(Bundles.Value.Tile, "MJTile").LoadAsset<Template>("MJTile")!;
        Manager = Root.Transform.Find("MJHandManager")!.SceneObject.GetComponent<MJHandManager>()!;
    }

    public SceneObject Root { get; }
    public MJHandManager Manager { get; }
    public Template TileTemplate { get; }

    /// <summary>A tile showing face <paramref name="face"/> (column face % 9, row face / 9 of the atlas).</summary>
    public SceneObject Tile(int face, string? name = null)
    {
        var tile = TileTemplate.Instantiate();
        tile.Name = name ?? "tile" + face;
        var renderer = tile.Transform.Find("Face")!.SceneObject.GetComponent<MeshRenderer>()!;
        renderer.Material!.TextureOffset = new Vector2(face % MahjongFaces.Columns / (float)MahjongFaces.Columns, face / MahjongFaces.Columns / (float)MahjongFaces.Rows);
        return tile;
    }

    /// <summary>Stands tiles in a seat's hand row, 2 apart, faces towards the seat.</summary>
    public void Stand(string row, IReadOnlyList<SceneObject> tiles)
    {
        var parent = Manager.Transform.Find("HandRows/" + row)!;
        for (var i = 0; i < tiles.Count; i++)
        {
            tiles[i].Transform.SetParent(parent, false);
            tiles[i].Transform.LocalPosition = new Vector3(2 * i, 0, 0);
            tiles[i].Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        }
    }

    /// <summary>
    /// A table mid-hand with all 108 tiles placed: the own seat with a pung, the right with an exposed kong and the
    /// opposite with a pung, ten standing tiles each and thirteen for the left; every other tile lies discarded
    /// (fourteen, fourteen, fourteen and thirteen, so the third rows run past six). The hands of all four seats are made.
    /// </summary>
    public List<SceneObject> DealMidHand()
    {
        var faces = new Queue<int>(Enumerable.Range(0, 108).Select(i => i % 27 / 9 * 9 + i % 9).OrderBy(f => (f * 7919) % 108));
        var all = new List<SceneObject>();
        SceneObject Next()
        {
            var tile = Tile(faces.Dequeue());
            all.Add(tile);
            return tile;
        }
        for (var seat = 1; seat <= 4; seat++) Manager.InitUserHand(seat, seat % 2 == 1);
        Manager.RecoverPeng(1, Table(Next(), Next(), Next()), 3, 2);
        Manager.RecoverGang(2, Table(Next(), Next(), Next(), Next()), 4, false, 3);
        Manager.RecoverPeng(4, Table(Next(), Next(), Next()), 3, 1);
        foreach (var (row, count) in new[] { ("SelfHandRow", 10), ("RightHandRow", 10), ("DmHandRow", 10), ("LeftHandRow", 13) })
            Stand(row, [.. Enumerable.Range(0, count).Select(_ => Next())]);
        foreach (var (seat, count) in new[] { (DeskDircetion.Self, 14), (DeskDircetion.Right, 14), (DeskDircetion.Dm, 14), (DeskDircetion.Left, 13) })
            for (var i = 0; i < count; i++) LieDiscarded(seat, Next());
        return all;
    }

    /// <summary>A discard at its slot, as the detach step leaves it, without the hand.</summary>
    public void LieDiscarded(DeskDircetion seat, SceneObject tile)
    {
        var count = seat switch
        {
            DeskDircetion.Self => Manager.selfOutMjCount++,
            DeskDircetion.Right => Manager.rightOutMjCount++,
            DeskDircetion.Dm => Manager.dmOutMjCount++,
            _ => Manager.leftOutMjCount++,
        };
        var parent = Manager.Transform.Find("OutMjParent/" + seat + "OutParent")!;
        tile.Transform.SetParent(parent);
        tile.Transform.LocalEulerAngles = new Vector3(0, seat switch { DeskDircetion.Right => 270, DeskDircetion.Left => 90, DeskDircetion.Dm => 180, _ => 0 }, 0);
        tile.Transform.Position = MJHandManager.DiscardSlot(seat, count);
    }

    /// <summary>A script table of tiles, entries 1 to n.</summary>
    public static Zendrel.Lua.LuaTable Table(params SceneObject[] tiles)
    {
        var vm = LuaManager.Instance!.getLuaState()!;
        var table = (Zendrel.Lua.LuaTable)vm.DoString("return {}")![0]!;
        for (var i = 0; i < tiles.Length; i++) table.Set((long)(i + 1), tiles[i]);
        return table;
    }
}
