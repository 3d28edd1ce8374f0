namespace Zendrel.Pack;

/// <summary>Writes the built-in default avatars as the player packages them: "img_" + (face id + 1) + ".png".</summary>
public static class DefaultAvatars
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Parallel.For(0, DefaultAvatarArt.Count, faceId =>
            Zendrel.Engine.AtomicFile.WriteAllBytes(Path.Combine(folder, "img_" + (faceId + 1) + ".png"), DefaultAvatarArt.Png(faceId)));
    }
}
