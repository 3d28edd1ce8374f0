using System.Numerics;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Tweens;

/// <summary>
/// One running tween, pooled by its registry: what it drives, its timing and its callbacks. It waits out its
/// delay, takes its start value when it begins (unless one was given), then writes the eased value each frame.
/// </summary>
internal sealed class TweenDescriptor
{
    public int Id;
    public bool Dead;
    public TweenProperty Property;
    /// <summary>The object whose destruction ends the tween and by which it can be cancelled.</summary>
    public SceneObject? Owner;
    public Material? Material;
    public string? MaterialProperty;
    public Vector4 From, To;
    public bool HasFrom;
    public Vector3 Axis;
    public float Duration;
    public float Delay;
    public Ease Ease = Ease.Linear;
    public TweenLoop Loop;
    /// <summary>Passes still to run, this one included; 0 or less runs for ever.</summary>
    public int Passes = 1;
    public bool Unscaled;
    public int CreatedFrame;
    public Action? OnComplete;
    public Action<float>? OnFloat;
    public Action<Vector3>? OnVector;

    Component? _target;
    Quaternion _startRotation;
    float _elapsed;
    float _delayLeft;
    bool _begun;
    bool _backwards;

    /// <summary>The owner or the component it drives is gone.</summary>
    public bool TargetGone => Owner is { IsDestroyed: true } || _target is { IsDestroyed: true };

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds; true when its last pass has ended.</summary>
    public bool Advance(float dt, int frame)
    {
        if (!_begun)
        {
            if (frame == CreatedFrame)
            {
                // The frame it was made in counts as time 0: the delay and the passes start counting next frame.
                if (Delay > 0) return false;
                Begin();
                if (Duration > 0)
                {
                    Apply(0);
                    return false;
                }
                return EndPass();
            }
            _delayLeft -= dt;
            if (_delayLeft > 0) return false;
            dt = -_delayLeft;
            Begin();
        }
        if (Duration <= 0) return EndPass();
        _elapsed += dt;
        while (_elapsed >= Duration)
        {
            _elapsed -= Duration;
            if (EndPass()) return true;
        }
        Apply(_elapsed / Duration);
        return false;
    }

    /// <summary>Writes the end of the pass; true when it was the last one, else turns for the next.</summary>
    bool EndPass()
    {
        Apply(1);
        if (Passes == 1) return true;
        if (Passes > 1) Passes--;
        if (Loop == TweenLoop.PingPong) _backwards = !_backwards;
        return false;
    }

    void Begin()
    {
        _begun = true;
        _elapsed = 0;
        var transform = Owner?.Transform;
        switch (Property)
        {
            case TweenProperty.LocalPosition: Start(transform!.LocalPosition); break;
            case TweenProperty.Position: Start(transform!.Position); break;
            case TweenProperty.LocalRotation: Start(transform!.LocalEulerAngles); break;
            case TweenProperty.Rotation: Start(transform!.EulerAngles); break;
            case TweenProperty.LocalScale: Start(transform!.LocalScale); break;
            case TweenProperty.RotateAround: _startRotation = transform!.LocalRotation; break;
            case TweenProperty.PunchPosition: From = new Vector4(transform!.LocalPosition, 0); break;
            case TweenProperty.PunchRotation: From = new Vector4(transform!.LocalEulerAngles, 0); break;
            case TweenProperty.PunchScale: From = new Vector4(transform!.LocalScale, 0); break;
            case TweenProperty.Alpha:
                _target = Owner!.GetComponent<UIWidget>() ?? Owner.GetComponent<UIPanel>() ?? (Component?)Owner.GetComponent<Renderer>();
                if (_target is Renderer renderer) Material = renderer.Material;
                if (!HasFrom) From.X = _target switch
                {
                    UIWidget w => w.Alpha,
                    UIPanel p => p.Alpha,
                    _ => Material?.Color.A / 255f ?? 1,
                };
                break;
            case TweenProperty.Color:
                _target = Owner!.GetComponent<UIWidget>() ?? (Component?)Owner.GetComponent<Renderer>();
                if (_target is Renderer colored) Material = colored.Material;
                if (!HasFrom) From = _target is UIWidget cw ? cw.Color.ToVector() : Material?.Color.ToVector() ?? Vector4.One;
                break;
            case TweenProperty.MaterialFloat: if (!HasFrom) From.X = Material!.GetFloat(MaterialProperty!); break;
            case TweenProperty.MaterialColor: if (!HasFrom) From = Material!.GetColor(MaterialProperty!).ToVector(); break;
            case TweenProperty.MaterialVector: if (!HasFrom) From = Material!.GetVector(MaterialProperty!); break;
        }
    }

    void Start(Vector3 current)
    {
        if (!HasFrom) From = new Vector4(current, 0);
    }

    /// <summary>Writes the value at <paramref name="progress"/> (0 to 1) through the current pass.</summary>
    void Apply(float progress)
    {
        float t = _backwards ? 1 - progress : progress;
        if (Property is TweenProperty.PunchPosition or TweenProperty.PunchRotation or TweenProperty.PunchScale)
        {
            ApplyPunch(Easing.Punch(t));
            return;
        }
        float e = Easing.Evaluate(Ease, t);
        var value = From + (To - From) * e;
        var transform = Owner?.Transform;
        switch (Property)
        {
            case TweenProperty.LocalPosition: transform!.LocalPosition = Xyz(value); break;
            case TweenProperty.Position: transform!.Position = Xyz(value); break;
            case TweenProperty.LocalRotation: transform!.LocalRotation = Rotations.FromEuler(Xyz(value)); break;
            case TweenProperty.Rotation: transform!.Rotation = Rotations.FromEuler(Xyz(value)); break;
            case TweenProperty.LocalScale: transform!.LocalScale = Xyz(value); break;
            case TweenProperty.RotateAround:
                transform!.LocalRotation = _startRotation * Quaternion.CreateFromAxisAngle(Axis, value.X * MathF.PI / 180f);
                break;
            case TweenProperty.Alpha:
                switch (_target)
                {
                    case UIWidget w: w.Alpha = value.X; break;
                    case UIPanel p: p.Alpha = value.X; break;
                    default:
                        if (Material != null) Material.Color = Material.Color.WithAlpha((byte)MathF.Round(Math.Clamp(value.X, 0, 1) * 255));
                        break;
                }
                break;
            case TweenProperty.Color:
                var color = Rendering.Color.FromVector(value);
                if (_target is UIWidget widget) widget.Color = color;
                else if (Material != null) Material.Color = color;
                break;
            case TweenProperty.FloatValue: OnFloat!(value.X); break;
            case TweenProperty.VectorValue: OnVector!(Xyz(value)); break;
            case TweenProperty.MaterialFloat: Material!.SetFloat(MaterialProperty!, value.X); break;
            case TweenProperty.MaterialColor: Material!.SetColor(MaterialProperty!, Rendering.Color.FromVector(value)); break;
            case TweenProperty.MaterialVector: Material!.SetVector(MaterialProperty!, value); break;
        }
    }

    void ApplyPunch(float swing)
    {
        var transform = Owner!.Transform;
        var value = Xyz(From) + Xyz(To) * swing;
        switch (Property)
        {
            case TweenProperty.PunchPosition: transform.LocalPosition = value; break;
            case TweenProperty.PunchRotation: transform.LocalRotation = Rotations.FromEuler(value); break;
            case TweenProperty.PunchScale: transform.LocalScale = value; break;
        }
    }

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Clears it for the pool, dropping every reference it held.</summary>
    public void Reset()
    {
        Id = 0;
        Dead = false;
        Owner = null;
        Material = null;
        MaterialProperty = null;
        From = To = Vector4.Zero;
        HasFrom = false;
        Axis = Vector3.Zero;
        Duration = Delay = 0;
        Ease = Ease.Linear;
        Loop = TweenLoop.Restart;
        Passes = 1;
        Unscaled = false;
        OnComplete = null;
        OnFloat = null;
        OnVector = null;
        _target = null;
        _startRotation = Quaternion.Identity;
        _elapsed = 0;
        _begun = false;
        _backwards = false;
    }

    /// <summary>Arms the delay; called when the tween is set up and whenever its delay changes before it begins.</summary>
    public void ArmDelay() => _delayLeft = Delay;
}
