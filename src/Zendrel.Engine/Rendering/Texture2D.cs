namespace Zendrel.Engine.Rendering;

/// <summary>
/// A texture that belongs to no backend: an image with a name. Whatever draws it creates the backend texture
/// on first use and refreshes it after <see cref="Apply"/>. A texture that can make its pixels again (decoded
/// bytes, painted art) lets go of them once a backend holds its own copy, and makes them again when read.
/// </summary>
public sealed class Texture2D
{
    private Image? _image;
    private Func<Image>? _remake;
    private bool _handedOut;

    public Texture2D(Image image, string name = "")
    {
        _image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
        Name = name ?? "";
    }

    /// <summary>A texture of <paramref name="image"/>, which <paramref name="remake"/> makes again byte for byte.</summary>
    public Texture2D(Image image, string name, Func<Image> remake) : this(image, name) =>
        _remake = remake ?? throw new ArgumentNullException(nameof(remake));

    public string Name { get; set; }

    /// <summary>The pixels; once read here they are kept, since the reader may change them.</summary>
    public Image Image
    {
        get
        {
            _handedOut = true;
            return Pixels;
        }
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Counts changes, so backends know when to upload again.</summary>
    public int Revision { get; private set; }

    /// <summary>Decodes PNG or JPEG bytes; bad data throws <see cref="InvalidDataException"/>.</summary>
    public static Texture2D Decode(byte[] encoded, string name = "") =>
        new(Image.Decode(encoded), name, () => Image.Decode(encoded));

    public static Texture2D Load(string path) => new(Image.Load(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Marks the pixels of <see cref="Image"/> as changed.</summary>
    public void Apply() => Revision++;

    /// <summary>Replaces the image, of any size.</summary>
    public void SetImage(Image image)
    {
        _image = image ?? throw new ArgumentNullException(nameof(image));
        _remake = null;
        Width = image.Width;
        Height = image.Height;
        Revision++;
    }

    /// <summary>The pixels for an upload, made again if they were let go; reading them so keeps nothing.</summary>
    internal Image Pixels => _image ??= _remake!();

    /// <summary>Lets go of the pixels after an upload into a backend that keeps its own copy, where they can be made again.</summary>
    internal void LetGoOfPixels()
    {
        if (_remake is not null && !_handedOut) _image = null;
    }
}
