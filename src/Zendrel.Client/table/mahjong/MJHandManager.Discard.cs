using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A discard: the tile goes to its slot, the seat's hand carries it there and lays it down on the clip's event.</summary>
public partial class MJHandManager
{
    const float DiscardHandHeight = 12.71f;

    public void SelfUserOutMj(SceneObject tile) => UserOutMj(DeskDircetion.Self, tile);

    public void RightUserOutMj(SceneObject tile) => UserOutMj(DeskDircetion.Right, tile);

    public void DmUserOutMj(SceneObject tile) => UserOutMj(DeskDircetion.Dm, tile);

    public void LeftUserOutMj(SceneObject tile) => UserOutMj(DeskDircetion.Left, tile);

    void UserOutMj(DeskDircetion seat, SceneObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        ref var count = ref OutMjCount(seat);
        tile.Transform.Position = DiscardSlot(seat, count);
        var clip = DiscardClip(seat, count, Draws.Next(1, 8));
        _outMj = tile;
        _outDirection = seat;
        _outMjPos = tile.Transform.Position;
        var hand = MainHand(seat);
        var (dx, dz) = seat switch
        {
            DeskDircetion.Self => (5.7f, -42f),
            DeskDircetion.Right => (42f, 5.6f),
            DeskDircetion.Left => (-42f, -5.6f),
            _ => (-5.7f, 42f),
        };
        hand.Transform.Position = new Vector3(_outMjPos.X + dx, DiscardHandHeight, _outMjPos.Z + dz);
        var name = "putcard0" + clip;
        AttachPoints.Attach(tile.Transform, HandPoint(seat, name), Quaternion.Identity);
        PlayClip(hand, name, clip == 7 ? 1.1f : 1.4f);
        count++;
    }

    /// <summary>
    /// The discard clip number for a draw of 1 to 7 (6 counts as 3) and the seat's discards so far: from the 13th discard
    /// clip 1 becomes 2 for the own seat and 3 for the others, from the 19th every discard uses clip 5.
    /// </summary>
    [LuaHide]
    public static int DiscardClip(DeskDircetion seat, int count, int draw)
    {
        var clip = draw == 6 ? 3 : draw;
        if (count >= 18) return 5;
        if (count >= 12 && clip == 1) return seat == DeskDircetion.Self ? 2 : 3;
        return clip;
    }

    /// <summary>The discard's detach step: the tile lies in its slot, turned to face its seat.</summary>
    public void OutMjXieZai()
    {
        if (!IsSeat((int)_outDirection) || _outMj == null) return;
        var tile = _outMj.Transform;
        tile.SetParent(DiscardParent(_outDirection));
        tile.LocalEulerAngles = new Vector3(0, SeatYaw(_outDirection), 0);
        tile.Position = _outMjPos;
    }

    Transform? DiscardParent(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => selfOutMjParent,
        DeskDircetion.Right => rightOutMjParent,
        DeskDircetion.Dm => dmOutMjParent,
        _ => leftOutMjParent,
    };

    static float SeatYaw(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Right => 270,
        DeskDircetion.Left => 90,
        DeskDircetion.Dm => 180,
        _ => 0,
    };
}
