/*
 * Packs one template and the assets it needs into the bytes of a bundle. Build collects the
 * template's asset references and hands each to AddAsset, which follows what that asset needs in
 * turn. It then adds shaders named in the template's text values, and CheckLoads reads the result
 * back before it is returned. One set of added names is shared by the whole run, so a name is
 * packed once and templates that refer to each other do not recurse forever. Content faults end
 * the build with a PackException, with a line number where one is known.
 */
using System.Text.Json;
using Zendrel.Engine.Bundles;

namespace Zendrel.Pack;

/// <summary>
/// Turns a template source ("Prefabs/HallPanel.template.json") into its bundle: the template as the main asset
/// plus every asset of the root's asset folder that it names, with the files those assets need in turn
/// (an atlas's image, a material's textures and shader, a shader's GLSL files). A content shader is packed when
/// the template or a material names it by its shader name. The head is not scrambled here.
/// </summary>
public static class BundleBuilder
{
    /// <summary>
    /// BundlePath and Build cut this many characters off the path without looking at them, so
    /// callers must pass a path that ends in it.
    /// </summary>
    public const string TemplateEnding = ".template.json";
    public const string BundleEnding = BundleFile.Ending;

    /// <summary>
    /// Trailing commas and comments are accepted when reading; the bytes go to the writer as they
    /// stand in the source file.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The bundle's path for a template's path.</summary>
    public static string BundlePath(string templatePath) => templatePath[..^TemplateEnding.Length] + BundleEnding;

    public static byte[] Build(string templateFile, AssetLibrary assets)
    {
        // "Prefabs/HallPanel.template.json" gives "HallPanel", which names both the bundle's main
        // asset and, with ".json", its file.
        var main = Path.GetFileName(templateFile)[..^TemplateEnding.Length];
        var bytes = File.ReadAllBytes(templateFile);
        IReadOnlyList<TemplateReference> references;
        using (var document = Parse(bytes, templateFile))
        {
            try
            {
                references = TemplateCheck.FindAssetReferences(document.RootElement, templateFile, ComponentSchemaFile.Packed);
            }
            catch (TemplateFault e)
            {
                // The fault's message begins with the file name, which WithLine needs to put the
                // line number after it.
                throw new PackException(WithLine(e.Message, templateFile, bytes));
            }
        }

        var writer = new BundleWriter(main);
        writer.Add(main, AssetKind.Template, main + ".json", bytes);
        // Starts with the main name, so a reference back to the main template does not add it a
        // second time.
        var added = new HashSet<string>(StringComparer.Ordinal) { main };
        foreach (var reference in references)
        {
            // Skips repeated references and also assets that an earlier one has already brought in
            // through AddAsset.
            if (!added.Add(reference.Name)) continue;
            var asset = assets.Find(reference.Name)
                ?? throw new PackException(WithLine($"{templateFile}: {reference.Where}: asset '{reference.Name}' is not in {assets.Folder}", templateFile, bytes));
            AddAsset(writer, asset, assets, added, templateFile);
        }
        // Any text in the template may be a shader's name, so all of them are tried. A text that
        // matches no shader file is ordinary content and gives no error. The set holds asset
        // names, so it is the shader's file-based name that is added, not the text that found it.
        foreach (var text in Texts(bytes, templateFile))
            if (assets.FindShader(text) is { } shader && added.Add(shader.Name)) AddAsset(writer, shader, assets, added, templateFile);
        byte[] plain;
        try
        {
            plain = writer.ToArray();
        }
        catch (ArgumentException e)
        {
            // Turns the writer's complaint into a PackException that names the template.
            throw new PackException($"{templateFile}: {e.Message}");
        }
        CheckLoads(plain, templateFile, bytes, references, assets);
        return plain;
    }

    /// <summary>Reads the finished bundle back as the engine will, and checks that each asset loads as the member that names it.</summary>
    static void CheckLoads(byte[] plain, string templateFile, byte[] json, IReadOnlyList<TemplateReference> references, AssetLibrary assets)
    {
        BundleManifest manifest;
        Dictionary<string, byte[]> files;
        try
        {
            using var reader = new BundleReader(plain, templateFile);
            manifest = reader.Manifest;
            files = reader.Finish();
        }
        catch (BundleException e)
        {
            throw new PackException($"{templateFile}: the bundle cannot be read back: {e.Message}");
        }
        var entries = manifest.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        // Tested in order: the name is in the manifest, its kind is one the member accepts, and
        // its content reads as that kind. A text asset named where a texture is wanted fails at
        // the second test. The first reference that fails ends the build.
        foreach (var reference in references)
            if (!entries.TryGetValue(reference.Name, out var entry) || !reference.Member.Kinds.Contains(entry.Kind) || !AssetCheck.Loads(entry, files))
                throw new PackException(WithLine(
                    $"{templateFile}: {reference.Where}: asset '{reference.Name}' ({assets.Find(reference.Name)?.FullPath}) cannot be loaded as {reference.Member.Asset}",
                    templateFile, json));
    }

    /// <summary>
    /// The caller must already have put the asset's name into the added set; this method does so
    /// for the assets it goes on to itself. That is what ends the recursion when two templates name
    /// each other.
    /// </summary>
    static void AddAsset(BundleWriter writer, AssetFile asset, AssetLibrary assets, HashSet<string> added, string templateFile)
    {
        var data = File.ReadAllBytes(asset.FullPath);
        writer.Add(asset.Name, asset.Kind, asset.Relative, data);
        if (asset.Kind == AssetKind.Atlas)
        {
            // The image is a path below the asset folder and is looked up as such, while a
            // material's textures are asset names.
            var image = Text(data, asset.FullPath, "image")
                ?? throw new PackException($"{asset.FullPath}: an atlas needs an \"image\" text naming its picture below {assets.Folder}");
            var file = assets.FindFile(image)
                ?? throw new PackException($"{asset.FullPath}: its image '{image}' is not in {assets.Folder}");
            // Added as a plain file without a name or kind of its own; the atlas refers to it by
            // path.
            writer.AddFile(file.Relative, File.ReadAllBytes(file.FullPath));
        }
        else if (asset.Kind == AssetKind.Shader)
        {
            foreach (var key in (string[])["vertex", "fragment"])
            {
                // Either stage may be missing or not a text and is then passed over, but a stage
                // that is named must exist.
                if (Text(data, asset.FullPath, key) is not { } stage) continue;
                var file = assets.FindFile(stage) ?? throw new PackException($"{asset.FullPath}: its {key} file '{stage}' is not in {assets.Folder}");
                writer.AddFile(file.Relative, File.ReadAllBytes(file.FullPath));
            }
        }
        else if (asset.Kind == AssetKind.Template)
        {
            // A template the main one names (a model it copies) brings the assets it names in turn.
            IReadOnlyList<TemplateReference> inner;
            using (var document = Parse(data, asset.FullPath))
            {
                try
                {
                    inner = TemplateCheck.FindAssetReferences(document.RootElement, asset.FullPath, ComponentSchemaFile.Packed);
                }
                catch (TemplateFault e)
                {
                    throw new PackException(WithLine(e.Message, asset.FullPath, data));
                }
            }
            foreach (var reference in inner)
            {
                // If the main template A names B and B names A, the set already holds A, so the
                // walk stops here.
                if (!added.Add(reference.Name)) continue;
                // The message gives both the inner template with the bad reference and the main
                // one being built, since the fault may lie far from the file the user asked for.
                var named = assets.Find(reference.Name)
                    ?? throw new PackException($"{asset.FullPath}: {reference.Where}: asset '{reference.Name}' (used by {templateFile}) is not in {assets.Folder}");
                AddAsset(writer, named, assets, added, templateFile);
            }
        }
        else if (asset.Kind == AssetKind.Material)
        {
            // A shader name that no file in the folder carries is passed over without an error,
            // while a missing texture below stops the build.
            if (Text(data, asset.FullPath, "shader") is { } shaderName && assets.FindShader(shaderName) is { } shader && added.Add(shader.Name))
                AddAsset(writer, shader, assets, added, templateFile);
            foreach (var name in TextureNames(data, asset.FullPath))
            {
                if (!added.Add(name)) continue;
                var texture = assets.Find(name)
                    ?? throw new PackException($"{asset.FullPath}: texture '{name}' (used by {templateFile}) is not in {assets.Folder}");
                AddAsset(writer, texture, assets, added, templateFile);
            }
        }
    }

    /// <summary>"FILE: where: fault" as "FILE: line N: where: fault" when the node's line is known.</summary>
    static string WithLine(string fault, string templateFile, byte[] json)
    {
        var line = new TemplateLines(json).LineOf(fault);
        var prefix = templateFile + ": ";
        return line is { } n && fault.StartsWith(prefix, StringComparison.Ordinal) ? $"{prefix}line {n}: {fault[prefix.Length..]}" : fault;
    }

    /// <summary>Reads the JSON once so that a fault is reported with its line and the reader's own words.</summary>
    static JsonDocument Parse(byte[] bytes, string file)
    {
        try
        {
            return JsonDocument.Parse(bytes, Lenient);
        }
        catch (JsonException e)
        {
            var fault = e.Message;
            var cut = fault.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) fault = fault[..cut];
            throw new PackException($"{file}: line {(e.LineNumber ?? 0) + 1}: {fault.TrimEnd()}");
        }
    }

    /// <summary>
    /// Null when the root is no object, the key is missing or its value is not a text; JSON that
    /// does not parse throws a PackException instead. The string is a copy, so it outlives the
    /// document disposed here.
    /// </summary>
    static string? Text(byte[] bytes, string file, string key)
    {
        using var document = Parse(bytes, file);
        return document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() : null;
    }

    /// <summary>The "name" of a shader file.</summary>
    internal static string? ShaderName(AssetFile shader) => Text(File.ReadAllBytes(shader.FullPath), shader.FullPath, "name");

    /// <summary>Every text value in the JSON, at any depth.</summary>
    static List<string> Texts(byte[] bytes, string file)
    {
        using var document = Parse(bytes, file);
        var texts = new List<string>();
        // Collects values but not property names, in document order and with duplicates; the
        // caller's set of added names takes care of those.
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: texts.Add(e.GetString()!); break;
                case JsonValueKind.Array: foreach (var item in e.EnumerateArray()) Walk(item); break;
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
            }
        }
        Walk(document.RootElement);
        return texts;
    }

    static List<string> TextureNames(byte[] bytes, string file)
    {
        using var document = Parse(bytes, file);
        var names = new List<string>();
        // Without a "textures" object the list is empty, so a material may have none. The property
        // names are not used, and values that are not texts are passed over.
        if (document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
            foreach (var property in textures.EnumerateObject())
                if (property.Value.ValueKind == JsonValueKind.String) names.Add(property.Value.GetString()!);
        return names;
    }
}
