/*
 * Turns a bundle's asset list into JSON and back. BundleWriter builds a manifest, calls ToJson and
 * runs the result through Parse before packing, so it meets the same rules that BundleReader
 * applies on loading. Parse holds those checks and stops at the first broken one with a
 * BundleException; the constructor checks nothing. Whether the named files exist in the archive is
 * left to the reader and writer.
 */
using System.Text.Json;

namespace Zendrel.Engine.Bundles;

/// <summary>One asset listed in a bundle's manifest: its name, its kind and the archive file holding it.</summary>
public sealed record BundleAssetEntry(string Name, AssetKind Kind, string File);

/// <summary>The manifest "bundle.json": format version, main asset name and the asset list.</summary>
public sealed class BundleManifest
{
    public const string FileName = "bundle.json";
    public const int CurrentVersion = 1;

    /// <summary>
    /// Keeps the caller's list itself, so later changes to that list show in Assets.
    /// </summary>
    public BundleManifest(string main, IReadOnlyList<BundleAssetEntry> assets)
    {
        Main = main;
        Assets = assets;
    }

    public string Main { get; }
    public IReadOnlyList<BundleAssetEntry> Assets { get; }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read;
        // otherwise the end of the JSON would be missing.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", CurrentVersion);
            writer.WriteString("main", Main);
            writer.WriteStartArray("assets");
            foreach (var asset in Assets)
            {
                writer.WriteStartObject();
                writer.WriteString("name", asset.Name);
                writer.WriteString("kind", AssetKinds.NameOf(asset.Kind));
                writer.WriteString("file", asset.File);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads and checks a manifest: version 1, unique asset names, known kinds, the main asset listed.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw Fail($"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
                throw Fail("needs a numeric \"version\"");
            // Checked before the other fields, so a manifest of another version is reported as
            // such and not as lacking a field.
            if (v != CurrentVersion) throw Fail($"version {v} is not supported (only {CurrentVersion})");
            var main = Text(root, "main", "the manifest");
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
                throw Fail("needs an \"assets\" array");
            var assets = new List<BundleAssetEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var where = $"assets[{index++}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail($"{where} must be an object");
                var name = Text(item, "name", where);
                var kindName = Text(item, "kind", where);
                if (!AssetKinds.TryParse(kindName, out var kind)) throw Fail($"{where} has unknown kind '{kindName}'");
                // Names compare by exact case, so "Hall" and "hall" are two assets. Files are not
                // checked for repeats: several assets may share one.
                if (!names.Add(name)) throw Fail($"asset name '{name}' is listed twice");
                assets.Add(new BundleAssetEntry(name, kind, Text(item, "file", where)));
            }
            // Runs after the loop because the main asset may stand anywhere in the list. An empty
            // list fails here, as main is never empty.
            if (!names.Contains(main)) throw Fail($"main asset '{main}' is not in the asset list");
            return new BundleManifest(main, assets);
        }
    }

    /// <summary>
    /// A missing key, a value that is not a string and an empty string fail alike, for example with
    /// assets[2] needs a "file" text. The kind is tested first because GetString throws on a
    /// number.
    /// </summary>
    static string Text(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw Fail($"{where} needs a \"{key}\" text");

    static BundleException Fail(string problem) => new($"{FileName}: {problem}");
}
