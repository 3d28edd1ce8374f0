using System.Numerics;

namespace Zendrel.Engine.Animation;

/// <summary>The property of a child object a curve drives; rotation keys are Euler angles in degrees.</summary>
public enum ClipProperty { Position, Rotation, Scale, Active }

public readonly record struct ClipKey(float Time, Vector3 Value);

/// <summary>Key values over time for one property of the object at <see cref="Path"/> ("" is the animated object).</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, ClipProperty property, IEnumerable<ClipKey> keys)
    {
        Path = path;
        Property = property;
        Keys = [.. keys.OrderBy(k => k.Time)];
        if (Keys.Length == 0) throw new ArgumentException($"curve {property} of '{path}' has no keys", nameof(keys));
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public ClipKey[] Keys { get; }

    /// <summary>Linear between keys (rotations spherically, active as a step), held before the first and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Value;
        if (time >= Keys[^1].Time) return Keys[^1].Value;
        int next = 1;
        while (Keys[next].Time < time) next++;
        var (a, b) = (Keys[next - 1], Keys[next]);
        if (Property == ClipProperty.Active) return a.Value;
        float t = (time - a.Time) / (b.Time - a.Time);
        return Vector3.Lerp(a.Value, b.Value, t);
    }

    public void Apply(Transform target, float time)
    {
        switch (Property)
        {
            case ClipProperty.Position: target.LocalPosition = Evaluate(time); break;
            case ClipProperty.Scale: target.LocalScale = Evaluate(time); break;
            case ClipProperty.Rotation: target.LocalRotation = EvaluateRotation(time); break;
            case ClipProperty.Active: target.SceneObject.SetActive(Evaluate(time).X > 0.5f); break;
        }
    }

    Quaternion EvaluateRotation(float time)
    {
        if (time <= Keys[0].Time) return Rotations.FromEuler(Keys[0].Value);
        if (time >= Keys[^1].Time) return Rotations.FromEuler(Keys[^1].Value);
        int next = 1;
        while (Keys[next].Time < time) next++;
        var (a, b) = (Keys[next - 1], Keys[next]);
        return Quaternion.Slerp(Rotations.FromEuler(a.Value), Rotations.FromEuler(b.Value), (time - a.Time) / (b.Time - a.Time));
    }
}
