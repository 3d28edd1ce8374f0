using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;

namespace Zendrel;

/// <summary>The two animated hands of each seat: created from the templates, found by seat, their attach points.</summary>
public partial class MJHandManager
{
    const float HandHeight = 12.5f;

    /// <summary>Creates the seat's main and left hand from the templates of the gender flag; earlier hands stay.</summary>
    public void InitUserHand(int viewId, bool sex)
    {
        var seat = (DeskDircetion)viewId;
        Log.Warning("========= 实例化手=>" + seat + " 性别=>" + (sex ? "True" : "False"));
        if (!IsSeat(viewId)) return;
        var (place, turn) = SeatPose(seat);
        var main = CreateHand(HandTemplate(sex ? 0 : 1), seat + "Hand", place, turn);
        MainHandRef(seat) = main;
        var points = HandParent(seat);
        points.Clear();
        AttachPoints.Collect(main.Transform, points);
        LeftHandRef(seat) = CreateHand(HandTemplate(sex ? 2 : 3), seat + "LeftHand", place, turn);
    }

    /// <summary>Destroys the seat's main hand, then its left hand; a seat without hands is left alone.</summary>
    public void DestroyUserHand(int viewId)
    {
        if (!IsSeat(viewId)) return;
        var seat = (DeskDircetion)viewId;
        ref var main = ref MainHandRef(seat);
        if (main != null) Destroy(main);
        main = null;
        ref var left = ref LeftHandRef(seat);
        if (left != null) Destroy(left);
        left = null;
    }

    SceneObject CreateHand(Template template, string name, Vector3 place, Vector3 turn)
    {
        var hand = template.Instantiate();
        hand.Transform.Position = place;
        hand.Transform.EulerAngles = turn;
        hand.AddComponent<MJAnimationEvent>();
        hand.Name = name;
        hand.Transform.SetParent(Transform, worldPositionStays: true);
        return hand;
    }

    Template HandTemplate(int index) =>
        index < _handTemplates.Count && _handTemplates[index] is { } template
            ? template
            : throw new InvalidOperationException("hand template " + index + " is not set");

    /// <summary>Where a seat's hands are created: beyond its table edge, turned to face the centre.</summary>
    static (Vector3 Place, Vector3 Turn) SeatPose(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => (new Vector3(0, HandHeight, -50), Vector3.Zero),
        DeskDircetion.Right => (new Vector3(50, HandHeight, 0), new Vector3(0, 270, 0)),
        DeskDircetion.Left => (new Vector3(-50, HandHeight, 0), new Vector3(0, 90, 0)),
        _ => (new Vector3(0, HandHeight, 50), new Vector3(0, 180, 0)),
    };

    /// <summary>The seat's main hand, or a failure for the calling script when it has none.</summary>
    SceneObject MainHand(DeskDircetion seat) =>
        (IsSeat((int)seat) ? MainHandRef(seat) : null) is { IsDestroyed: false } hand
            ? hand
            : throw new InvalidOperationException("seat " + seat + " has no hand");

    SceneObject LeftHandOf(DeskDircetion seat) =>
        (IsSeat((int)seat) ? LeftHandRef(seat) : null) is { IsDestroyed: false } hand
            ? hand
            : throw new InvalidOperationException("seat " + seat + " has no left hand");

    /// <summary>The named attach point of the seat's main hand.</summary>
    Transform HandPoint(DeskDircetion seat, string name)
    {
        if (!IsSeat((int)seat)) throw new InvalidOperationException("seat " + seat + " has no hand");
        return HandParent(seat).TryGetValue(name, out var point) && point.IsAlive
            ? point
            : throw new InvalidOperationException("the hand of seat " + seat + " has no attach point '" + name + "'");
    }

    /// <summary>Plays one clip of the hand, stopping the others, at the given speed.</summary>
    static void PlayClip(SceneObject hand, string clip, float speed = 1f)
    {
        var player = hand.GetComponent<Engine.Animation.Animation>()
            ?? throw new InvalidOperationException("'" + hand.Name + "' has no animation player");
        if (player[clip] is not { } state || !player.Play(clip))
            throw new InvalidOperationException("'" + hand.Name + "' has no clip '" + clip + "'");
        state.Speed = speed;
    }

    Dictionary<string, Transform> HandParent(DeskDircetion seat) => seat switch
    {
        DeskDircetion.Self => SelfHandParent,
        DeskDircetion.Right => RightHandParent,
        DeskDircetion.Dm => DmHandParent,
        _ => LeftHandParent,
    };

    ref SceneObject? MainHandRef(DeskDircetion seat)
    {
        switch (seat)
        {
            case DeskDircetion.Self: return ref SelfHand;
            case DeskDircetion.Right: return ref RightHand;
            case DeskDircetion.Dm: return ref DmHand;
            default: return ref LeftHand;
        }
    }

    ref SceneObject? LeftHandRef(DeskDircetion seat)
    {
        switch (seat)
        {
            case DeskDircetion.Self: return ref SelfLeftHand;
            case DeskDircetion.Right: return ref RightLeftHand;
            case DeskDircetion.Dm: return ref DmLeftHand;
            default: return ref LeftLeftHand;
        }
    }
}
