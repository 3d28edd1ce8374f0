namespace Zendrel.Pack;

/// <summary>Writes the playing cards' sheet and its atlas into a content root's assets folder.</summary>
public static class CardFaces
{
    public const string AtlasName = "Cards";
    public const string SheetPath = "atlas/Cards_sheet.png";

    public static void Write(string assetsFolder)
    {
        Directory.CreateDirectory(Path.Combine(assetsFolder, Path.GetDirectoryName(SheetPath)!));
        Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, SheetPath), CardFaceArt.SheetPng());
        Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, AtlasName + ".atlas.json"),
            System.Text.Encoding.UTF8.GetBytes(CardFaceArt.AtlasJson(SheetPath)));
    }
}
