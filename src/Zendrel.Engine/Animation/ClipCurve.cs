using System.Numerics;

namespace Zendrel.Engine.Animation;

/// <summary>The property of a child object a curve drives; rotation keys are Euler angles in degrees.</summary>
public enum ClipProperty { Position, Rotation, Scale, Active }

public readonly record struct ClipKey(float Time, Vector3 Value);

/// <summary>Key values over time for one property of the object at <see cref="Path"/> ("" is the animated object).</summary>
public sealed class ClipCurve
{
    readonly Quaternion[] _rotations;

    public ClipCurve(string path, ClipProperty property, IEnumerable<ClipKey> keys)
    {
        Path = path;
        Property = property;
        Keys = [.. keys.OrderBy(k => k.Time)];
        if (Keys.Length == 0) throw new ArgumentException($"curve {property} of '{path}' has no keys", nameof(keys));
        _rotations = property == ClipProperty.Rotation ? [.. Keys.Select(k => Rotations.FromEuler(k.Value))] : [];
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public ClipKey[] Keys { get; }

    /// <summary>Linear between keys (active as a step), held before the first and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        int next = Segment(time, out float t);
        if (next < 0) return Keys[~next].Value;
        var (a, b) = (Keys[next - 1], Keys[next]);
        return Property == ClipProperty.Active ? a.Value : Vector3.Lerp(a.Value, b.Value, t);
    }

    /// <summary>The rotation at <paramref name="time"/>: keys slerped, the shorter way round between two keys.</summary>
    public Quaternion EvaluateRotation(float time)
    {
        if (Property != ClipProperty.Rotation) throw new InvalidOperationException($"curve {Property} of '{Path}' holds no rotation");
        int next = Segment(time, out float t);
        return next < 0 ? _rotations[~next] : Quaternion.Slerp(_rotations[next - 1], _rotations[next], t);
    }

    public void Apply(Transform target, float time)
    {
        if (Property == ClipProperty.Rotation) target.LocalRotation = EvaluateRotation(time);
        else Write(target, Property, Evaluate(time));
    }

    /// <summary>Sets a position, scale or active value (x above 0.5 is active) on <paramref name="target"/>.</summary>
    internal static void Write(Transform target, ClipProperty property, Vector3 value)
    {
        switch (property)
        {
            case ClipProperty.Position: target.LocalPosition = value; break;
            case ClipProperty.Scale: target.LocalScale = value; break;
            case ClipProperty.Rotation: target.LocalRotation = Rotations.FromEuler(value); break;
            case ClipProperty.Active:
                bool active = value.X > 0.5f;
                if (target.SceneObject.ActiveSelf != active) target.SceneObject.SetActive(active);
                break;
        }
    }

    /// <summary>The index of the key after <paramref name="time"/> with the fraction between it and the one before; ~index of the key held outside the keys.</summary>
    int Segment(float time, out float t)
    {
        t = 0;
        if (time <= Keys[0].Time) return ~0;
        if (time >= Keys[^1].Time) return ~(Keys.Length - 1);
        int lo = 1, hi = Keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        var (a, b) = (Keys[lo - 1], Keys[lo]);
        t = (time - a.Time) / (b.Time - a.Time);
        return lo;
    }
}
