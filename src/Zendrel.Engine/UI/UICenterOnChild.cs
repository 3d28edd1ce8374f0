/*
 * Snaps scrolled content to one of its children. Start finds the scroll view among the ancestors
 * and subscribes Recenter to the end of its drags; Recenter picks the nearest active child and
 * hands it to CenterOn, which starts a SpringPosition on this object. Distances and offsets are
 * measured in the scroll view's local space, so the content's own position and scale need no
 * separate handling.
 */
using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// Placed on a scroll view's content: when a drag ends, springs the content so that the child nearest the
/// clip centre sits on it, and reports that child.
/// </summary>
public class UICenterOnChild : Behaviour
{
    public float SpringStrength = 8;
    public event Action<SceneObject>? OnCenter;

    private UIScrollView? _scrollView;

    public SceneObject? CenteredObject { get; private set; }

    protected override void Start()
    {
        // The search begins at the parent, so a scroll view on this same object is not considered.
        for (var t = Transform.Parent; t != null && _scrollView == null; t = t.Parent)
            _scrollView = t.SceneObject.GetComponent<UIScrollView>();
        if (_scrollView != null) _scrollView.OnDragFinished += Recenter;
    }

    protected override void OnDestroy()
    {
        if (_scrollView != null) _scrollView.OnDragFinished -= Recenter;
    }

    /// <summary>Centres on the active child nearest the clip centre.</summary>
    public void Recenter()
    {
        var view = ScrollView;
        if (view == null) return;
        var centre = ClipCentre(view);
        Transform? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            float distance = Vector2.Distance(InPanel(view, child), centre);
            // The strict comparison lets the earlier sibling win a tie.
            if (distance < best) (best, nearest) = (distance, child);
        }
        if (nearest != null) CenterOn(nearest);
    }

    /// <summary>Springs the content so that <paramref name="target"/> sits on the clip centre.</summary>
    public void CenterOn(Transform target)
    {
        var view = ScrollView;
        if (view == null) return;
        view.StopMomentum();
        // With the clip centre at (0, 0) and the child at (120, 30) the offset is (-120, -30); a
        // horizontal view drops Y and leaves (-120, 0).
        var offset = ClipCentre(view) - InPanel(view, target);
        if (view.Movement == UIScrollMovement.Horizontal) offset.Y = 0;
        if (view.Movement == UIScrollMovement.Vertical) offset.X = 0;
        // The content's position is shifted in the view's space, then taken through world space
        // into its parent's space, because the spring works on the local position.
        var inPanel = view.Transform.InverseTransformPoint(Transform.Position) + new Vector3(offset, 0);
        var world = view.Transform.TransformPoint(inPanel);
        SpringPosition.Begin(SceneObject, Transform.Parent?.InverseTransformPoint(world) ?? world, SpringStrength);
        CenteredObject = target.SceneObject;
        // Reported as the spring starts, so the content has usually not arrived yet.
        try { OnCenter?.Invoke(target.SceneObject); }
        catch (Exception e) { Log.Error($"a centre callback on '{SceneObject.Name}' failed: {e.Message}", e); }
    }

    private UIScrollView? ScrollView
    {
        get
        {
            if (_scrollView == null) Start();
            return _scrollView;
        }
    }

    private static Vector2 ClipCentre(UIScrollView view)
    {
        // Without a panel the view's own origin serves as the centre.
        var (min, max) = view.GetComponent<UIPanel>()?.ClipCorners ?? (Vector2.Zero, Vector2.Zero);
        return (min + max) / 2;
    }

    private static Vector2 InPanel(UIScrollView view, Transform child)
    {
        var p = view.Transform.InverseTransformPoint(child.Position);
        return new Vector2(p.X, p.Y);
    }
}
