/*
 * Moves an object's local position in a straight line between two points, with Begin reusing the
 * object's tween component or adding one.
 */
using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>Tweens the local position.</summary>
public class TweenPosition : UITweener
{
    public Vector3 From, To;

    public static TweenPosition Begin(SceneObject target, float duration, Vector3 position)
    {
        // A repeated call midway takes the position reached as its new start.
        var from = target.Transform.LocalPosition;
        var tween = target.GetComponent<TweenPosition>() ?? target.AddComponent<TweenPosition>();
        (tween.From, tween.To) = (from, position);
        return Begin<TweenPosition>(target, duration);
    }

    protected override void OnUpdate(float eased) => Transform.LocalPosition = Vector3.Lerp(From, To, eased);
}
