/*
 * Blends an object's local scale between two values, with Begin starting from the present scale on
 * a reused or added component.
 */
using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>Tweens the local scale.</summary>
public class TweenScale : UITweener
{
    /// <summary>
    /// One is unscaled; a vector's zero default would collapse the object.
    /// </summary>
    public Vector3 From = Vector3.One, To = Vector3.One;

    public static TweenScale Begin(SceneObject target, float duration, Vector3 scale)
    {
        var from = target.Transform.LocalScale;
        var tween = target.GetComponent<TweenScale>() ?? target.AddComponent<TweenScale>();
        (tween.From, tween.To) = (from, scale);
        return Begin<TweenScale>(target, duration);
    }

    protected override void OnUpdate(float eased) => Transform.LocalScale = Vector3.Lerp(From, To, eased);
}
