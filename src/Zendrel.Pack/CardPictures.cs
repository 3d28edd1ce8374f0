using StbImageWriteSharp;

namespace Zendrel.Pack;

/// <summary>Writes the 52 faces and the back of the playing cards one picture each ("cards/card_N.png",
/// "cards/card_back.png"), for what shows a card as a whole texture: the rub card and the page-curl book; and
/// "cards/card_slot.png", the faint outline of a place where a card lies, and the two fold shadows of a turning
/// page, dark at the fold: "cards/fold_shadow.png" (fold on the right), "cards/fold_shadow_ltr.png" (on the left).</summary>
public static class CardPictures
{
    public const string Folder = "cards";
    public const int Faces = 52;

    public const string SlotFile = "cards/card_slot.png";
    public const string ShadowFile = "cards/fold_shadow.png", ShadowLtrFile = "cards/fold_shadow_ltr.png";
    const int ShadowSize = 64;

    public static string FileOf(int index) => Path.Combine(Folder, CardFaceArt.FrameName(index) + ".png");

    public static void Write(string assetsFolder)
    {
        Directory.CreateDirectory(Path.Combine(assetsFolder, Folder));
        Parallel.For(0, Faces + 1, i =>
        {
            var index = i == Faces ? CardFaceArt.BackIndex : i;
            using var png = new MemoryStream();
            new ImageWriter().WritePng(CardFaceArt.Paint(index), CardFaceArt.Width, CardFaceArt.Height, ColorComponents.RedGreenBlueAlpha, png);
            Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, FileOf(index)), png.ToArray());
        });
        using var slot = new MemoryStream();
        new ImageWriter().WritePng(Slot(), CardFaceArt.Width, CardFaceArt.Height, ColorComponents.RedGreenBlueAlpha, slot);
        Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, SlotFile), slot.ToArray());
        foreach (var (file, foldOnRight) in new[] { (ShadowFile, true), (ShadowLtrFile, false) })
        {
            using var shadow = new MemoryStream();
            new ImageWriter().WritePng(Shadow(foldOnRight), ShadowSize, ShadowSize, ColorComponents.RedGreenBlueAlpha, shadow);
            Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(assetsFolder, file), shadow.ToArray());
        }
    }

    /// <summary>Black fading from half opaque at the fold to clear a third of the way across.</summary>
    static byte[] Shadow(bool foldOnRight)
    {
        var pixels = new byte[ShadowSize * ShadowSize * 4];
        for (var x = 0; x < ShadowSize; x++)
        {
            float fromFold = (foldOnRight ? ShadowSize - 1 - x : x) / (ShadowSize / 3f);
            var alpha = (byte)(255 * 0.5f * MathF.Pow(Math.Clamp(1 - fromFold, 0, 1), 2));
            for (var y = 0; y < ShadowSize; y++) pixels[(y * ShadowSize + x) * 4 + 3] = alpha;
        }
        return pixels;
    }

    /// <summary>A card-sized rounded rectangle: a light veil with a brighter rim.</summary>
    static byte[] Slot()
    {
        const int W = CardFaceArt.Width, H = CardFaceArt.Height;
        const float Radius = 12, Rim = 3;
        var pixels = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            // Distance inside the rounded rectangle (negative outside).
            float dx = Math.Max(Radius - (x + 0.5f), (x + 0.5f) - (W - Radius)), dy = Math.Max(Radius - (y + 0.5f), (y + 0.5f) - (H - Radius));
            float outside = MathF.Sqrt(Math.Max(dx, 0) * Math.Max(dx, 0) + Math.Max(dy, 0) * Math.Max(dy, 0)) + Math.Min(Math.Max(dx, dy), 0);
            float inside = Radius - outside;
            float cover = Math.Clamp(inside, 0, 1);
            float alpha = cover * (inside < Rim + 1 ? 0.55f : 0.14f);
            var i = (y * W + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 255, 240, (byte)(255 * alpha));
        }
        return pixels;
    }
}
