using System.Numerics;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tweens;

/// <summary>
/// Starts tweens on the running host's registry. Each takes its start value when it begins (after its delay)
/// and reaches its end value after <c>time</c> seconds of game time, counted from the frame it was started in.
/// Position and rotation come local and world; rotations blend Euler angles one by one, so a turn from 0 to
/// 360 degrees spins once. Tweens of one property do not stop each other: cancel first to replace one.
/// </summary>
public static class Tween
{
    static TweenRegistry Registry => EngineHost.Require().Tweens;

    public static TweenHandle MoveLocal(SceneObject target, Vector3 to, float time) => On(TweenProperty.LocalPosition, target, to, time);

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(SceneObject target, Vector3 to, float time) => On(TweenProperty.Position, target, to, time);

    /// <summary>Turns to local Euler angles in degrees.</summary>
    public static TweenHandle RotateLocal(SceneObject target, Vector3 toEuler, float time) => On(TweenProperty.LocalRotation, target, toEuler, time);

    /// <summary>Turns to world Euler angles in degrees.</summary>
    public static TweenHandle Rotate(SceneObject target, Vector3 toEuler, float time) => On(TweenProperty.Rotation, target, toEuler, time);

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="localAxis"/>, from the rotation it has when it begins.</summary>
    public static TweenHandle RotateAround(SceneObject target, Vector3 localAxis, float degrees, float time)
    {
        if (localAxis.LengthSquared() < 1e-12f) throw new ArgumentException("the axis of a turn must not be zero", nameof(localAxis));
        var handle = On(TweenProperty.RotateAround, target, new Vector3(degrees, 0, 0), time, out var d);
        d.Axis = Vector3.Normalize(localAxis);
        return handle;
    }

    public static TweenHandle Scale(SceneObject target, Vector3 to, float time) => On(TweenProperty.LocalScale, target, to, time);

    /// <summary>Fades the object's widget, else its panel, else its renderer's material colour; with none of them only the time runs.</summary>
    public static TweenHandle Alpha(SceneObject target, float to, float time) => On(TweenProperty.Alpha, target, new Vector3(to, 0, 0), time);

    /// <summary>Tints the object's widget, else its renderer's material colour.</summary>
    public static TweenHandle Color(SceneObject target, Color to, float time)
    {
        var handle = On(TweenProperty.Color, target, Vector3.Zero, time, out var d);
        d.To = to.ToVector();
        return handle;
    }

    /// <summary>Calls <paramref name="onUpdate"/> every frame with the value between <paramref name="from"/> and <paramref name="to"/>; <paramref name="owner"/> (optional) ends it when destroyed.</summary>
    public static TweenHandle Value(SceneObject? owner, Action<float> onUpdate, float from, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var d = Registry.Start(TweenProperty.FloatValue, owner, time);
        (d.From, d.To, d.HasFrom, d.OnFloat) = (new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), true, onUpdate);
        return new TweenHandle(Registry, d);
    }

    public static TweenHandle Value(SceneObject? owner, Action<Vector3> onUpdate, Vector3 from, Vector3 to, float time)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var d = Registry.Start(TweenProperty.VectorValue, owner, time);
        (d.From, d.To, d.HasFrom, d.OnVector) = (new Vector4(from, 0), new Vector4(to, 0), true, onUpdate);
        return new TweenHandle(Registry, d);
    }

    /// <summary>Tweens a float of <paramref name="material"/>; <paramref name="owner"/> (optional) ends it when destroyed.</summary>
    public static TweenHandle MaterialFloat(SceneObject? owner, Material material, string property, float to, float time) =>
        OnMaterial(TweenProperty.MaterialFloat, owner, material, property, new Vector4(to, 0, 0, 0), time);

    public static TweenHandle MaterialColor(SceneObject? owner, Material material, string property, Color to, float time) =>
        OnMaterial(TweenProperty.MaterialColor, owner, material, property, to.ToVector(), time);

    public static TweenHandle MaterialVector(SceneObject? owner, Material material, string property, Vector4 to, float time) =>
        OnMaterial(TweenProperty.MaterialVector, owner, material, property, to, time);

    /// <summary>Kicks the local position by <paramref name="amount"/> and lets it swing back to where it was.</summary>
    public static TweenHandle PunchPosition(SceneObject target, Vector3 amount, float time) => On(TweenProperty.PunchPosition, target, amount, time);

    /// <summary>Kicks the local Euler angles by <paramref name="amount"/> degrees and lets them swing back.</summary>
    public static TweenHandle PunchRotation(SceneObject target, Vector3 amount, float time) => On(TweenProperty.PunchRotation, target, amount, time);

    public static TweenHandle PunchScale(SceneObject target, Vector3 amount, float time) => On(TweenProperty.PunchScale, target, amount, time);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>, unless cancelled or its owner is destroyed first.</summary>
    public static TweenHandle DelayedCall(SceneObject? owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var d = Registry.Start(TweenProperty.DelayedCall, owner, seconds);
        d.OnComplete = action;
        return new TweenHandle(Registry, d);
    }

    public static bool Cancel(int id, bool callOnComplete = false) => Registry.Cancel(id, callOnComplete);

    /// <summary>Ends every tween of <paramref name="owner"/>; gives how many.</summary>
    public static int Cancel(SceneObject owner, bool callOnComplete = false) => Registry.Cancel(owner, callOnComplete);

    public static void CancelAll(bool callOnComplete = false) => Registry.CancelAll(callOnComplete);

    public static bool IsTweening(int id) => Registry.IsTweening(id);

    public static bool IsTweening(SceneObject owner) => Registry.IsTweening(owner);

    /// <summary>Tweens that have not ended.</summary>
    public static int Count => Registry.Count;

    static TweenHandle On(TweenProperty property, SceneObject target, Vector3 to, float time) => On(property, target, to, time, out _);

    static TweenHandle On(TweenProperty property, SceneObject target, Vector3 to, float time, out TweenDescriptor d)
    {
        ArgumentNullException.ThrowIfNull(target);
        var registry = Registry;
        d = registry.Start(property, target, time);
        d.To = new Vector4(to, 0);
        return new TweenHandle(registry, d);
    }

    static TweenHandle OnMaterial(TweenProperty property, SceneObject? owner, Material material, string name, Vector4 to, float time)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var registry = Registry;
        var d = registry.Start(property, owner, time);
        (d.Material, d.MaterialProperty, d.To) = (material, name, to);
        return new TweenHandle(registry, d);
    }
}
