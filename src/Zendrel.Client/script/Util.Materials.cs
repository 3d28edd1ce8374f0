using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

// Mesh renderers do not hold materials in the engine yet: with a renderer these fail naming the missing facility.
public static partial class Util
{
    const string RendererMaterials = "renderer materials";

    /// <summary>The renderer's own material.</summary>
    public static Material GetMaterial(Component render) =>
        throw new MissingFacilityException(nameof(GetMaterial), RendererMaterials);

    /// <summary>The renderer's own materials.</summary>
    public static Material[] GetMaterials(Component render) =>
        throw new MissingFacilityException(nameof(GetMaterials), RendererMaterials);

    /// <summary>Material matIndex of the renderer, or null when the renderer is missing or the index is past the end.</summary>
    public static Material? GetMaterialByIndex(Component? render, int matIndex) =>
        render is null ? null : throw new MissingFacilityException(nameof(GetMaterialByIndex), RendererMaterials);
}
