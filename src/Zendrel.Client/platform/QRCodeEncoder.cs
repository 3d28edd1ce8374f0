using QRCoder;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Encodes a text as a QR code image: black modules on white with the standard quiet zone.</summary>
[LuaBind]
public class QRCodeEncoder : Behaviour
{
    /// <summary>Pixels along one side of a module.</summary>
    public int pixelsPerModule = 8;

    /// <summary>Raised with the image once a text is encoded.</summary>
    public event Action<Texture2D?>? onQREncodeFinished;

    /// <summary>Encodes the text and reports the image.</summary>
    /// <exception cref="QRCoder.Exceptions.DataTooLongException">The text does not fit a QR code.</exception>
    public void Encode(string text) => onQREncodeFinished?.Invoke(new Texture2D(Render(text, pixelsPerModule), "QRCode"));

    /// <summary>The QR code of text (UTF-8 where it is not Latin-1), error correction level M.</summary>
    public static Image Render(string text, int pixelsPerModule)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerModule, 1);
        using var code = QRCodeGenerator.GenerateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = code.ModuleMatrix;
        var side = modules.Count * pixelsPerModule;
        var image = new Image(side, side);
        image.Fill(Color.White);
        var pixels = image.Pixels;
        for (var row = 0; row < modules.Count; row++)
            for (var column = 0; column < modules.Count; column++)
            {
                if (!modules[row][column]) continue;
                for (var y = row * pixelsPerModule; y < (row + 1) * pixelsPerModule; y++)
                    Array.Clear(pixels, (y * side + column * pixelsPerModule) * 4, pixelsPerModule * 4);
            }
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return image;
    }
}
