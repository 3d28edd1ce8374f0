namespace Zendrel.Engine.Bundles;

/// <summary>What an asset of a bundle is; the manifest names each kind in lower case.</summary>
public enum AssetKind { Template, Texture, Atlas, Font, Audio, Text, Material, Mesh, Clip, Video, Shader }

public static class AssetKinds
{
    public static string NameOf(AssetKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParse(string? name, out AssetKind kind)
    {
        foreach (var candidate in Enum.GetValues<AssetKind>())
            if (NameOf(candidate) == name)
            {
                kind = candidate;
                return true;
            }
        kind = default;
        return false;
    }
}
