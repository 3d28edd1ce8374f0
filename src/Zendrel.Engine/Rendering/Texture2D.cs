namespace Zendrel.Engine.Rendering;

/// <summary>
/// A texture that belongs to no backend: an image with a name. Whatever draws it creates the backend texture
/// on first use and refreshes it after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(Image image, string name = "")
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Name = name ?? "";
    }

    public string Name { get; set; }
    public Image Image { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    /// <summary>Counts changes, so backends know when to upload again.</summary>
    public int Revision { get; private set; }

    /// <summary>Decodes PNG or JPEG bytes; bad data throws <see cref="InvalidDataException"/>.</summary>
    public static Texture2D Decode(byte[] encoded, string name = "") => new(Image.Decode(encoded), name);

    public static Texture2D Load(string path) => new(Image.Load(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Marks the pixels of <see cref="Image"/> as changed.</summary>
    public void Apply() => Revision++;

    /// <summary>Replaces the image, of any size.</summary>
    public void SetImage(Image image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Revision++;
    }
}
