using System.Numerics;

namespace Zendrel.Engine.UI;

/// <summary>
/// Pulls the local position towards <see cref="Target"/>, closing the fraction 1 - e^(-strength x dt) of the
/// gap each frame (unscaled time); it snaps, disables itself and reports when within a hundredth of a unit.
/// </summary>
public class SpringPosition : Behaviour
{
    private const float SnapDistance = 0.01f;

    public Vector3 Target;
    public float Strength = 10;
    public event Action? OnFinished;

    /// <summary>Springs <paramref name="target"/> to the local <paramref name="position"/>.</summary>
    public static SpringPosition Begin(SceneObject target, Vector3 position, float strength)
    {
        var spring = target.GetComponent<SpringPosition>() ?? target.AddComponent<SpringPosition>();
        spring.Target = position;
        spring.Strength = strength;
        spring.Enabled = true;
        return spring;
    }

    /// <summary>True while a spring is pulling <paramref name="target"/>.</summary>
    public static bool IsMoving(SceneObject target) => target.GetComponent<SpringPosition>() is { IsActiveAndEnabled: true };

    protected override void Update()
    {
        var current = Transform.LocalPosition;
        float blend = Strength > 0 ? 1 - MathF.Exp(-Strength * Time.UnscaledDeltaTime) : 1;
        var next = Vector3.Lerp(current, Target, blend);
        if (Vector3.Distance(next, Target) > SnapDistance)
        {
            Transform.LocalPosition = next;
            return;
        }
        Transform.LocalPosition = Target;
        Enabled = false;
        try { OnFinished?.Invoke(); }
        catch (Exception e) { Log.Error($"a spring callback on '{SceneObject.Name}' failed: {e.Message}", e); }
    }
}
