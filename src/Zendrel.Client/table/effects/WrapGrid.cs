using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Culls a long scroll list: placed on the list's content, it shows each of its children only while the
/// child's position along the scroll axis lies strictly within the clipping panel's rectangle widened by
/// <see cref="Margin"/> at both ends. It looks again whenever the list moves against its panel or the clip
/// changes; a child being pressed keeps its state.
/// </summary>
[LuaBind(Table = "Zendrel")]
public class WrapGrid : Behaviour
{
    /// <summary>How far beyond the clip rectangle, in the list's units, children stay shown.</summary>
    public const float Margin = 100;

    readonly List<Transform> _children = [];
    UIPanel? _panel;
    bool _horizontal;
    Vector3 _lastPlace;
    Vector2 _lastClipOffset, _lastClipSize;
    bool _culled;

    [LuaHide]
    public WrapGrid() { }

    protected override void Start()
    {
        for (var t = Transform.Parent; t != null && _panel == null; t = t.Parent)
            _panel = t.SceneObject.GetComponent<UIPanel>();
        _horizontal = _panel?.SceneObject.GetComponent<UIScrollView>()?.Movement == UIScrollMovement.Horizontal;
        CollectChildren();
    }

    /// <summary>Takes the children again (after the list was rebuilt) and culls them at once.</summary>
    public void CollectChildren()
    {
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) _children.Add(Transform.GetChild(i));
        _children.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        _culled = false;
        Cull();
    }

    protected override void LateUpdate() => Cull();

    void Cull()
    {
        if (_panel == null || _panel.IsDestroyed) return;
        var place = _panel.Transform.InverseTransformPoint(Transform.Position);
        if (_culled && place == _lastPlace && _panel.ClipOffset == _lastClipOffset && _panel.ClipSize == _lastClipSize) return;
        (_culled, _lastPlace, _lastClipOffset, _lastClipSize) = (true, place, _panel.ClipOffset, _panel.ClipSize);

        var (min, max) = _panel.ClipCorners;
        var toList = _panel.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        var low = Vector3.Transform(new Vector3(min, 0), toList);
        var high = Vector3.Transform(new Vector3(max, 0), toList);
        float from = (_horizontal ? MathF.Min(low.X, high.X) : MathF.Min(low.Y, high.Y)) - Margin;
        float to = (_horizontal ? MathF.Max(low.X, high.X) : MathF.Max(low.Y, high.Y)) + Margin;
        var pressed = UIPointer.PressedObject?.Transform;
        foreach (var child in _children)
        {
            if (child.IsDestroyed || (pressed != null && pressed.IsChildOf(child))) continue;
            float at = _horizontal ? child.LocalPosition.X : child.LocalPosition.Y;
            child.SceneObject.SetActive(at > from && at < to);
        }
    }
}
