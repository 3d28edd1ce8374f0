namespace Zendrel.Engine.UI;

/// <summary>Tweens the alpha of the widget, or else the panel, on the same object.</summary>
public class TweenAlpha : UITweener
{
    public float From = 1, To = 1;

    /// <summary>The alpha of the widget or panel on the object (1 when it has neither).</summary>
    public static float AlphaOf(SceneObject target) =>
        target.GetComponent<UIWidget>()?.Alpha ?? target.GetComponent<UIPanel>()?.Alpha ?? 1;

    public static TweenAlpha Begin(SceneObject target, float duration, float alpha)
    {
        var from = AlphaOf(target);
        var tween = target.GetComponent<TweenAlpha>() ?? target.AddComponent<TweenAlpha>();
        (tween.From, tween.To) = (from, alpha);
        return Begin<TweenAlpha>(target, duration);
    }

    protected override void OnUpdate(float eased)
    {
        float alpha = From + (To - From) * eased;
        if (GetComponent<UIWidget>() is { } widget) widget.Alpha = alpha;
        else if (GetComponent<UIPanel>() is { } panel) panel.Alpha = alpha;
    }
}
