using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// A value from 0 to 1 shown by filling <see cref="Foreground"/> from its left edge; an optional
/// <see cref="Thumb"/> is moved to the filled edge. <see cref="NumberOfSteps"/> above 1 snaps the value.
/// </summary>
public class UIProgressBar : Behaviour
{
    public UIWidget? Foreground;
    public Transform? Thumb;
    public int NumberOfSteps;
    public readonly List<Action<float>> OnChange = [];

    private float _value = 1;

    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1));
            if (v == _value) return;
            _value = v;
            Apply();
            UICallbacks.Invoke(OnChange, v, $"'{SceneObject.Name}'");
        }
    }

    protected override void Start() => Apply();

    private float Snap(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;

    /// <summary>Shows the value on the foreground and thumb.</summary>
    protected void Apply()
    {
        if (Foreground == null) return;
        Foreground.FillAmount = _value;
        if (Thumb == null) return;
        var (min, max) = Foreground.LocalCorners(Foreground.SizeAt(1));
        var local = new Vector3(min.X + (max.X - min.X) * _value, (min.Y + max.Y) / 2, 0);
        var world = Foreground.Transform.TransformPoint(local);
        var position = Thumb.Parent?.InverseTransformPoint(world) ?? world;
        Thumb.LocalPosition = new Vector3(position.X, position.Y, Thumb.LocalPosition.Z);
    }

    /// <summary>The value at a screen pixel: its place along the foreground's full width.</summary>
    protected float ValueAt(Vector2 screen)
    {
        if (Foreground == null) return _value;
        var local = UIPointer.ScreenToLocal(Foreground.Transform, screen);
        var (min, max) = Foreground.LocalCorners(Foreground.SizeAt(1));
        return max.X > min.X ? (local.X - min.X) / (max.X - min.X) : _value;
    }
}
