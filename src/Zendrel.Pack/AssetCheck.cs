using System.Text.Json;
using StbImageSharp;
using Zendrel.Engine.Bundles;

namespace Zendrel.Pack;

/// <summary>
/// Whether an asset of a finished bundle reads as the engine reads it, as far as that shows without the engine:
/// pictures decode, an atlas's picture decodes, a template's tree and component types hold, the JSON kinds parse.
/// </summary>
public static class AssetCheck
{
    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static bool Loads(BundleAssetEntry entry, IReadOnlyDictionary<string, byte[]> files)
    {
        if (!files.TryGetValue(entry.File, out var data)) return false;
        return entry.Kind switch
        {
            AssetKind.Texture => IsPicture(data),
            AssetKind.Atlas => Json(data, root => root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("image", out var image) && image.ValueKind == JsonValueKind.String
                && files.TryGetValue(image.GetString()!, out var picture) && IsPicture(picture)),
            AssetKind.Template => Json(data, root => IsTemplate(root, entry.File)),
            AssetKind.Material or AssetKind.Mesh or AssetKind.Clip or AssetKind.Shader => Json(data, root => root.ValueKind == JsonValueKind.Object),
            _ => true,
        };
    }

    /// <summary>Whether <paramref name="data"/> decodes as a picture with the decoder the engine uses.</summary>
    public static bool IsPicture(byte[] data)
    {
        try
        {
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return result?.Data is not null && result.Width > 0 && result.Height > 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    static bool IsTemplate(JsonElement root, string file)
    {
        try
        {
            TemplateCheck.CheckTree(root, file, ComponentSchemaFile.Packed);
            return true;
        }
        catch (TemplateFault)
        {
            return false;
        }
    }

    static bool Json(byte[] data, Func<JsonElement, bool> holds)
    {
        try
        {
            using var document = JsonDocument.Parse(data, Lenient);
            return holds(document.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
