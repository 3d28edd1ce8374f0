using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>Scrolls its renderer's main texture: every frame the offset is the time times (<see cref="m_SpeedU"/>, <see cref="m_SpeedV"/>).</summary>
public class WaterFlow : Behaviour
{
    public float m_SpeedU = 0.1f;
    public float m_SpeedV = 0.1f;

    Renderer? _renderer;

    protected override void Start() => _renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (_renderer is { IsDestroyed: false, Material: { } material })
        {
            float time = Time.TimeSinceStart;
            material.TextureOffset = new Vector2(time * m_SpeedU, time * m_SpeedV);
        }
    }
}
