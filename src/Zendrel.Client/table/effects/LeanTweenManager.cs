using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Tweens;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The scripts' way to the engine's tweens: one per run, made on the first <see cref="GetInstance"/>. Easing
/// curves go by the numbers of <see cref="Ease"/>; a number with no curve eases out quadratically.
/// </summary>
[LuaBind]
public sealed class LeanTweenManager
{
    LeanTweenManager() { }

    public static LeanTweenManager GetInstance() => ClientRun.Current.LeanTweens ??= new LeanTweenManager();

    /// <summary>Moves the object's local position to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public void moveLocal(SceneObject obj, Vector3 to, float time, int easeType) =>
        Tween.MoveLocal(obj, to, time).SetEase((Ease)easeType);

    public void scale(SceneObject obj, Vector3 to, float time, int easeType) =>
        Tween.Scale(obj, to, time).SetEase((Ease)easeType);

    /// <summary>Turns the object to local Euler angles <paramref name="to"/> in degrees.</summary>
    public void rotateLocal(SceneObject obj, Vector3 to, float time) => Tween.RotateLocal(obj, to, time);

    public void alpha(SceneObject obj, float to, float time) => Tween.Alpha(obj, to, time);

    /// <summary>Hands every value from <paramref name="from"/> to <paramref name="to"/> to <paramref name="callOnUpdate"/>,
    /// one a frame; the object's destruction ends it.</summary>
    public void value(SceneObject? obj, Action<float> callOnUpdate, float from, float to, float time) =>
        Tween.Value(obj, callOnUpdate, from, to, time);

    /// <summary>Stops the object's tweens where they stand.</summary>
    public void cancel(SceneObject obj) => Tween.Cancel(obj);
}
