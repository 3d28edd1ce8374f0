using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel;

// Mesh renderers and UI widgets do not hold materials in the engine yet: with a renderer or widget these fail naming it.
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

    /// <summary>Sets the shader of the UI texture widget to the one named name.</summary>
    public static void SetShaderForUITexture(Component tex, string name) =>
        throw new MissingFacilityException(nameof(SetShaderForUITexture), "UI texture widgets");

    /// <summary>Puts btn's UI button in the normal (enabled) or disabled state at once, when btn exists.</summary>
    public static void SetButtonState(SceneObject? btn, bool isEnable)
    {
        if (btn is { IsAlive: true }) throw new MissingFacilityException(nameof(SetButtonState), "UI buttons");
    }
}
