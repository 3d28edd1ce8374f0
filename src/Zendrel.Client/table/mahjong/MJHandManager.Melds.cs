using System.Numerics;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Chows, pungs and kongs: laid at their places hidden, picked up by the hand on the clip's attach event and put back
/// at those places on its detach event.
/// </summary>
public partial class MJHandManager
{
    const int MeldChow = 0, MeldPung = 1, MeldExposedKong = 2, MeldKong = 3, MeldAddedKong = 4;

    public void showEat(int viewId, LuaTable tiles, int count, int targetViewId) => ShowMeld((DeskDircetion)viewId, Tiles(tiles, count), MeldChow, false);

    public void showPeng(int viewId, LuaTable tiles, int count, int targetViewId) => ShowMeld((DeskDircetion)viewId, Tiles(tiles, count), MeldPung, false);

    /// <summary>A kong; a concealed one lies face down.</summary>
    public void showGang(int viewId, LuaTable tiles, int count, bool faceDown, int targetViewId) =>
        ShowMeld((DeskDircetion)viewId, Tiles(tiles, count), MeldKong, faceDown);

    /// <summary>The fourth tile (entry 4) onto the pung's middle tile.</summary>
    public void showJianGang(int viewId, LuaTable tiles, int count, int targetViewId) => ShowAddedKong((DeskDircetion)viewId, Tiles(tiles, count));

    [LuaHide]
    public void ShowMeld(DeskDircetion seat, List<SceneObject?> tiles, int type, bool faceDown)
    {
        for (var i = 0; i < tiles.Count; i++) Tile(tiles, i).SetActive(false);
        SetPTLanpaiPos(seat, tiles, type, faceDown);
        PTLanpaiAction(seat, tiles, type, type == MeldKong || type == MeldExposedKong ? 2 : 0);
    }

    [LuaHide]
    public void ShowAddedKong(DeskDircetion seat, List<SceneObject?> tiles)
    {
        Tile(tiles, 3).SetActive(false);
        SetJGLanpaiPos(seat, tiles);
        JGLanpaiAction(seat, Tile(tiles, tiles.Count - 1), MeldAddedKong, 0);
    }

    /// <summary>Records the meld in flight and sends the seat's hand to play "pair" beside it.</summary>
    [LuaHide]
    public void PTLanpaiAction(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles, int type, int number)
    {
        RecordMeld(seat, tiles, type, number);
        var along = seat is DeskDircetion.Self or DeskDircetion.Dm;
        float Coordinate(int i) => along ? Tile(tiles, i).Transform.Position.X : Tile(tiles, i).Transform.Position.Z;
        var reference = type is MeldExposedKong or MeldKong
            ? (Coordinate(1) + Coordinate(2)) / 2 + (seat is DeskDircetion.Self or DeskDircetion.Right ? 1 : -1)
            : Coordinate(tiles.Count - 2);
        var place = seat switch
        {
            DeskDircetion.Self => new Vector3(reference - 15, HandHeight, -47),
            DeskDircetion.Right => new Vector3(50, HandHeight, reference - 15),
            DeskDircetion.Left => new Vector3(-50, HandHeight, reference + 15),
            DeskDircetion.Dm => new Vector3(reference + 15, HandHeight, 45),
            _ => throw new InvalidOperationException("seat " + seat + " has no hand"),
        };
        var hand = MainHand(seat);
        hand.Transform.Position = place;
        PlayClip(hand, "pair");
    }

    /// <summary>Records the added kong's tile in flight and sends the seat's hand to play "pair" beside it.</summary>
    [LuaHide]
    public void JGLanpaiAction(DeskDircetion seat, SceneObject tile, int type, int number)
    {
        RecordMeld(seat, [tile], type, number);
        var at = tile.Transform.Position;
        var place = seat switch
        {
            DeskDircetion.Self => new Vector3(at.X - 15, HandHeight, -50),
            DeskDircetion.Right => new Vector3(50, HandHeight, at.Z - 15),
            DeskDircetion.Left => new Vector3(-50, HandHeight, at.Z + 15),
            DeskDircetion.Dm => new Vector3(at.X + 15, HandHeight, 45),
            _ => throw new InvalidOperationException("seat " + seat + " has no hand"),
        };
        var hand = MainHand(seat);
        hand.Transform.Position = place;
        PlayClip(hand, "pair");
    }

    void RecordMeld(DeskDircetion seat, IReadOnlyList<SceneObject?> tiles, int type, int number)
    {
        LanPaiMjVet3 = [];
        for (var i = 0; i < tiles.Count; i++) LanPaiMjVet3.Add(Tile(tiles, i).Transform.Position);
        LanPaiMjList = [.. tiles];
        LanPaiDirection = seat;
        LanPaiPos = number;
        LanPaiType = type;
    }

    /// <summary>The meld's attach step: its tiles hang in the hand, keeping their turn (a face-down tile stays so), and show.</summary>
    public void LanPaiGuaZai()
    {
        if (LanPaiType > MeldKong)
        {
            AddedKongGuaZai();
            return;
        }
        Log.Info("LanPaiGuaZai LanPaiPos:" + LanPaiPos);
        var set = LanPaiPos switch { 0 => 1, 1 => 0, _ => LanPaiPos };
        var count = LanPaiMjList.Count;
        for (var i = 0; i < count; i++)
        {
            var point = LanPaiType is MeldChow or MeldPung ? "pair" + set + "_" + (2 - i) : "gang1_" + (count - 1 - i);
            HangKeepingTurn(Tile(LanPaiMjList, i).Transform, HandPoint(LanPaiDirection, point));
        }
        for (var i = 0; i < count; i++) Tile(LanPaiMjList, i).SetActive(true);
    }

    void AddedKongGuaZai()
    {
        var point = HandPoint(LanPaiDirection, "pair0_2");
        Log.Info("LanPaiMjList=>" + LanPaiMjList.Count);
        if (LanPaiMjList.Count == 0) return;
        var tile = Tile(LanPaiMjList, 0);
        HangKeepingTurn(tile.Transform, point);
        tile.SetActive(true);
    }

    static void HangKeepingTurn(Transform tile, Transform point)
    {
        var turn = tile.LocalRotation;
        tile.SetParent(point, worldPositionStays: false);
        tile.LocalPosition = Vector3.Zero;
        tile.LocalRotation = turn;
    }

    /// <summary>The meld's detach step: each tile back under the seat's meld row at its recorded place, turned as the clip left it.</summary>
    public void LanPaiXieZai()
    {
        for (var i = 0; i < LanPaiMjList.Count; i++)
        {
            var tile = Tile(LanPaiMjList, i).Transform;
            if (IsSeat((int)LanPaiDirection)) tile.SetParent(MeldParent(LanPaiDirection));
            tile.Position = LanPaiMjVet3[i];
        }
    }
}
