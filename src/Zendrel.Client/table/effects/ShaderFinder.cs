using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// When created, gives every material of every renderer below it (hidden ones too) the shader of its name
/// as the running host knows it, keeping the material's render queue. A name no shader has is left alone.
/// </summary>
public class ShaderFinder : Behaviour
{
    protected override void Awake()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.SharedMaterials)
            {
                if (Shader.Find(material.ShaderName) is not { } shader) continue;
                int queue = material.RenderQueue;
                material.Shader = shader;
                material.RenderQueue = queue;
            }
        }
    }
}
