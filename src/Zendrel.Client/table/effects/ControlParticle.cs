using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// Keeps the render queue of its renderer's shared material at <see cref="renderQueue"/>: when it starts and every
/// <see cref="mDelayTime"/> seconds after; with <see cref="runOnlyOnce"/> only when it starts.
/// </summary>
public class ControlParticle : Behaviour
{
    public int renderQueue = Material.TransparentQueue;
    public float mDelayTime = 1;
    public bool runOnlyOnce;

    float _since;

    protected override void Start() => Apply();

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_since >= mDelayTime) Apply();
    }

    void Apply()
    {
        _since = 0;
        if (GetComponent<Renderer>()?.SharedMaterial is { } material) material.RenderQueue = renderQueue;
        if (runOnlyOnce) Enabled = false;
    }
}
