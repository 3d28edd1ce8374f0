using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// Scales the effect below it: remembers <see cref="particleScale"/> when it starts, and when the scale is changed
/// scales the width of every trail below by the new scale over the one remembered.
/// </summary>
public class ParticleScaler : Behaviour
{
    public float particleScale = 1;

    float _scale;

    protected override void Start() => _scale = particleScale;

    protected override void Update()
    {
        if (particleScale == _scale || particleScale <= 0 || _scale <= 0) return;
        ScaleTrailRenderers(particleScale / _scale);
        _scale = particleScale;
    }

    /// <summary>Multiplies the start and end width of every trail below (hidden ones too) by <paramref name="scaleFactor"/>.</summary>
    public void ScaleTrailRenderers(float scaleFactor)
    {
        foreach (var trail in SceneObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true))
        {
            trail.StartWidth *= scaleFactor;
            trail.EndWidth *= scaleFactor;
        }
    }
}
