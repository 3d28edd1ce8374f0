using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Where discards, melds, self-drawn tiles and flowers lie.</summary>
public partial class MJHandManager
{
    const int DiscardsPerRow = 6;
    const float TileStep = 2f;
    const float MeldGap = 0.5f;
    const float AddedKongHeight = 1.1f;
    static readonly float[] DiscardRowDepth = [7.8f, 10.6f, 13.4f];

    /// <summary>
    /// The world position of a seat's discard slot number <paramref name="count"/>: rows of six nearest the centre
    /// first, the third row growing past six columns.
    /// </summary>
    [LuaHide]
    public static Vector3 DiscardSlot(DeskDircetion seat, int count)
    {
        var row = Math.Min(count / DiscardsPerRow, DiscardRowDepth.Length - 1);
        var column = count - DiscardsPerRow * row;
        var depth = DiscardRowDepth[row];
        var along = TileStep * column;
        return seat switch
        {
            DeskDircetion.Self => new Vector3(-5 + along, 0, -depth),
            DeskDircetion.Right => new Vector3(depth, 0, -5 + along),
            DeskDircetion.Dm => new Vector3(5 - along, 0, depth),
            DeskDircetion.Left => new Vector3(-depth, 0, 4.7f - along),
            _ => throw new ArgumentOutOfRangeException(nameof(seat), seat, "no such seat"),
        };
    }

    /// <summary>Lays a chow, pung or kong along the seat's meld parent, 2 a tile, then leaves the gap before the next meld.</summary>
    [LuaHide]
    public void SetPTLanpaiPos(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles, int type, bool faceDown)
    {
        Log.Info("SetLanpaiPos");
        if (!IsSeat((int)seat)) return;
        var parent = MeldParent(seat);
        ref var cursor = ref MeldCursor(seat);
        for (var i = 0; i < tiles.Count; i++) LayAtCursor(Tile(tiles, i).Transform, parent, ref cursor, faceDown);
        cursor -= MeldGap;
        if (seat == DeskDircetion.Left && tiles.Count > 0)
            Log.Info("SetPTLanpaiPos left pos z => " + Tile(tiles, tiles.Count - 1).Transform.Position.Z.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Puts the fourth tile of an added kong (index 3) on top of the pung's middle tile (index 1).</summary>
    [LuaHide]
    public void SetJGLanpaiPos(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles)
    {
        var fourth = Tile(tiles, 3).Transform;
        if (IsSeat((int)seat)) fourth.SetParent(MeldParent(seat));
        JGLanPaiLength = Tile(tiles, 1).Transform.LocalPosition.X;
        fourth.LocalPosition = new Vector3(JGLanPaiLength, AddedKongHeight, 0);
        fourth.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Lays the self-drawn winning tile at the seat's meld cursor, with no gap after it.</summary>
    [LuaHide]
    public void SetZiMoPos(DeskDircetion seat, SceneObject tile)
    {
        ZiMoObject = tile;
        ZiMoDirection = seat;
        Log.Info("SetZiMoPos");
        if (IsSeat((int)seat)) LayAtCursor(tile.Transform, MeldParent(seat), ref MeldCursor(seat), false);
        ZiMoPos = tile.Transform.Position;
    }

    /// <summary>Lays a flower tile at the seat's flower cursor and gives back its world position.</summary>
    [LuaHide]
    public Vector3 SetBuHuaPos(DeskDircetion seat, SceneObject tile)
    {
        Log.Info("SetBuHuaPos");
        if (IsSeat((int)seat)) LayAtCursor(tile.Transform, FlowerParent(seat), ref FlowerCursor(seat), false);
        tile.Transform.LocalScale = Vector3.One;
        return tile.Transform.Position;
    }

    // Under the parent at the cursor along local x, face up or down; the cursor moves on one tile.
    static void LayAtCursor(Transform tile, Transform? parent, ref float cursor, bool faceDown)
    {
        tile.SetParent(parent);
        tile.LocalEulerAngles = faceDown ? new Vector3(0, 0, 180) : Vector3.Zero;
        tile.LocalPosition = new Vector3(cursor, 0, 0);
        cursor -= TileStep;
    }

    static SceneObject Tile(IReadOnlyList<SceneObject?> tiles, int index) =>
        (index < tiles.Count ? tiles[index] : null) ?? throw new InvalidOperationException("tile " + (index + 1) + " of the list is missing");

    Transform? MeldParent(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => MyLanPaiParent,
        DeskDircetion.Right => RightLanPaiParent,
        DeskDircetion.Dm => DmLanPaiParent,
        _ => LeftLanPaiParent,
    };

    Transform? FlowerParent(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => MyBuHuaParent,
        DeskDircetion.Right => RightBuHuaParent,
        DeskDircetion.Dm => DmBuHuaParent,
        _ => LeftBuHuaParent,
    };

    ref float MeldCursor(DeskDircetion seat)
    {
        switch (seat)
        {
            case DeskDircetion.Self: return ref MyLanPaiLength;
            case DeskDircetion.Right: return ref RightLanPaiLength;
            case DeskDircetion.Dm: return ref DmLanPaiLength;
            default: return ref LeftLanPaiLength;
        }
    }

    ref float FlowerCursor(DeskDircetion seat)
    {
        switch (seat)
        {
            case DeskDircetion.Self: return ref MyBuHuaLength;
            case DeskDircetion.Right: return ref RightBuHuaLength;
            case DeskDircetion.Dm: return ref DmBuHuaLength;
            default: return ref LeftBuHuaLength;
        }
    }
}
