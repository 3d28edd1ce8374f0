namespace Zendrel.Engine.Bundles;

/// <summary>How bundle files are named.</summary>
public static class BundleFile
{
    /// <summary>The file ending of a bundle ("Prefabs/HallPanel.unity3d").</summary>
    public const string Ending = ".unity3d";
}
