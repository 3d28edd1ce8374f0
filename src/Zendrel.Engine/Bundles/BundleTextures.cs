using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Bundles;

/// <summary>Adding engine pictures to a bundle.</summary>
public static class BundleTextures
{
    /// <summary>Adds <paramref name="image"/> as the PNG texture asset <paramref name="name"/>.</summary>
    public static BundleWriter AddTexture(this BundleWriter writer, string name, Image image) =>
        writer.Add(name, AssetKind.Texture, name + ".png", image.EncodePng());
}
