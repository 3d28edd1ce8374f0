using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

public static partial class Util
{
    /// <summary>The renderer's own material.</summary>
    public static Material GetMaterial(Component render) =>
        RendererOf(render).Material ?? throw new InvalidOperationException("'" + render.Name + "' has no material");

    /// <summary>The renderer's own materials.</summary>
    public static Material[] GetMaterials(Component render) => RendererOf(render).Materials;

    /// <summary>Material matIndex of the renderer, or null when the renderer is missing or the index is past the end.</summary>
    public static Material? GetMaterialByIndex(Component? render, int matIndex)
    {
        if (render is null) return null;
        var materials = RendererOf(render).Materials;
        return matIndex >= 0 && matIndex < materials.Length ? materials[matIndex] : null;
    }

    static Renderer RendererOf(Component render) =>
        render as Renderer ?? render.SceneObject.GetComponent<Renderer>()
        ?? throw new InvalidOperationException("'" + render.Name + "' has no renderer");
}
