/*
 * Turns the bytes of JSON asset files into clips, meshes, materials and shader sources for
 * BundleContent. Each reader parses the document, checks that the root is an object and pulls
 * values out through the small helpers at the end, which throw FormatException with the place of
 * the bad value. BundleContent.Load catches that, logs it and returns null, so a bad value costs
 * the whole asset and not just one property. Other assets and archive files are reached only
 * through the delegates passed in. The parsed document is disposed on return, so results must hold
 * copied values and no JsonElement.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Bundles;

/// <summary>Reads the JSON asset kinds: material, mesh, animation clip and shader.</summary>
internal static class AssetJson
{
    /// <summary>
    /// Curves and events are collected first and added to the clip last, because the clip's
    /// constructor needs a length that may have to be derived from both.
    /// </summary>
    public static AnimationClip ReadClip(byte[] json, string name)
    {
        using var document = Parse(json);
        var root = Object(document.RootElement, "a clip");
        var curves = new List<ClipCurve>();
        if (root.TryGetProperty("curves", out var list))
        {
            int i = 0;
            foreach (var c in Array(list, "\"curves\""))
            {
                // The index goes into error messages, so a fault in the second curve is reported
                // as curves[1].
                var where = $"curves[{i++}]";
                var property = Text(c, "property", where) switch
                {
                    "position" => ClipProperty.Position,
                    "rotation" => ClipProperty.Rotation,
                    "scale" => ClipProperty.Scale,
                    "active" => ClipProperty.Active,
                    var other => throw new FormatException($"{where}: unknown property '{other}' (position, rotation, scale or active)"),
                };
                // Text above has already rejected an entry that is not an object, so
                // TryGetProperty can be called directly. A path that is missing or not a string
                // becomes an empty one instead of an error.
                var path = c.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
                var keys = new List<ClipKey>();
                if (!c.TryGetProperty("keys", out var k)) throw new FormatException($"{where} needs \"keys\"");
                foreach (var key in Array(k, $"{where} \"keys\""))
                {
                    var time = Number(key, "time", where);
                    var value = Object(key, where).TryGetProperty("value", out var v) ? v : throw new FormatException($"{where}: a key needs a \"value\"");
                    // Keys of all properties share one vector form. An active key takes true or
                    // false, the others take three numbers.
                    keys.Add(new ClipKey(time, property == ClipProperty.Active ? ActiveValue(v, where) : Vector(v, 3, where)));
                }
                if (keys.Count == 0) throw new FormatException($"{where} has no keys");
                curves.Add(new ClipCurve(path, property, keys));
            }
        }
        var events = new List<AnimationEvent>();
        if (root.TryGetProperty("events", out var evs))
        {
            int i = 0;
            foreach (var e in Array(evs, "\"events\""))
            {
                var where = $"events[{i++}]";
                // Time and function are required and are read first, which also proves that the
                // entry is an object. A "string" or "float" of the wrong kind is dropped to null.
                events.Add(new AnimationEvent(Number(e, "time", where), Text(e, "function", where))
                {
                    StringParameter = e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null,
                    IntParameter = e.TryGetProperty("int", out var n) && n.TryGetInt32(out var iv) ? iv : null,
                    FloatParameter = e.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetSingle() : null,
                });
            }
        }
        // An explicit length wins. Otherwise it is the latest time among keys and events, or 0
        // with neither: keys at 0 and 1.5 with an event at 2 give 2.
        float length = root.TryGetProperty("length", out _) ? Number(root, "length", "the clip")
            : curves.SelectMany(c => c.Keys).Select(k => k.Time).Concat(events.Select(e => e.Time)).DefaultIfEmpty(0).Max();
        var mode = WrapMode.Default;
        // Case is ignored. A missing wrapMode keeps the default, while an unknown name is an
        // error.
        if (root.TryGetProperty("wrapMode", out var w) && (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), true, out mode)))
            throw new FormatException("\"wrapMode\" must be once, loop, pingpong, clampforever or default");
        var clip = new AnimationClip(name, length, mode);
        foreach (var curve in curves) clip.AddCurve(curve);
        foreach (var e in events)
        {
            // This catches negative times, and events past an explicit length; a derived length
            // already reaches the last event.
            if (e.Time < 0 || e.Time > length) throw new FormatException($"event '{e.FunctionName}' at {e.Time} s lies outside the clip's {length} s");
            clip.AddEvent(e);
        }
        return clip;
    }

    /// <summary>
    /// Absent arrays become empty ones, and whether the arrays fit together is left to Validate.
    /// </summary>
    public static Mesh ReadMesh(byte[] json)
    {
        using var document = Parse(json);
        var root = Object(document.RootElement, "a mesh");
        var mesh = new Mesh
        {
            Vertices = Vectors(root, "vertices", 3).Select(v => new Vector3(v[0], v[1], v[2])).ToArray(),
            Normals = Vectors(root, "normals", 3).Select(v => new Vector3(v[0], v[1], v[2])).ToArray(),
            Uvs = Vectors(root, "uvs", 2).Select(v => new Vector2(v[0], v[1])).ToArray(),
            Colors = root.TryGetProperty("colors", out var cs) ? Array(cs, "\"colors\"").Select(c => ColorValue(c, "colors")).ToArray() : [],
            Indices = root.TryGetProperty("indices", out var ix)
                ? Array(ix, "\"indices\"").Select(i => i.TryGetInt32(out var v) ? v : throw new FormatException("\"indices\" must be integers")).ToArray()
                : [],
        };
        // Validate's exception is rethrown as FormatException, so an inconsistent mesh fails in
        // the same way as a malformed file.
        try { mesh.Validate(); }
        catch (InvalidOperationException e) { throw new FormatException(e.Message); }
        return mesh;
    }

    /// <summary>Reads a material; texture properties name texture assets found through <paramref name="texture"/>.</summary>
    public static Material ReadMaterial(byte[] json, Func<string, Texture2D?> texture)
    {
        // The groups below are optional objects that map a property name to its value; a missing
        // group sets nothing.
        using var document = Parse(json);
        var root = Object(document.RootElement, "a material");
        // A shader that is missing or not a string falls back to the unlit texture shader.
        var material = new Material(root.TryGetProperty("shader", out var sh) && sh.ValueKind == JsonValueKind.String ? sh.GetString()! : ShaderLibrary.UnlitTexture);
        if (root.TryGetProperty("renderQueue", out var q))
            material.RenderQueue = q.TryGetInt32(out var queue) ? queue : throw new FormatException("\"renderQueue\" must be an integer");
        // "color" is a single value for the material's main Color property, while "colors" sets
        // colours by name.
        if (root.TryGetProperty("color", out var color)) material.Color = ColorValue(color, "color");
        foreach (var (key, value) in Members(root, "colors")) material.SetColor(key, ColorValue(value, key));
        foreach (var (key, value) in Members(root, "floats"))
            material.SetFloat(key, value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new FormatException($"float '{key}' must be a number"));
        foreach (var (key, value) in Members(root, "vectors"))
        {
            var v = Floats(value, 4, key);
            material.SetVector(key, new Vector4(v[0], v[1], v[2], v[3]));
        }
        foreach (var (key, value) in Members(root, "matrices"))
        {
            var m = Floats(value, 16, key);
            // The sixteen numbers are taken row by row: the first four fill M11 to M14, the next
            // four M21 to M24.
            material.SetMatrix(key, new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]));
        }
        foreach (var (key, value) in Members(root, "textures"))
        {
            var assetName = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"texture '{key}' must name a texture asset");
            // A null from the lookup fails the material here, so no material is returned with a
            // texture missing.
            material.SetTexture(key, texture(assetName) ?? throw new FormatException($"texture '{key}' names '{assetName}', which is not a texture of the bundle"));
        }
        foreach (var (key, value) in Members(root, "offsets")) material.SetTextureOffset(key, Vector2Value(value, key));
        foreach (var (key, value) in Members(root, "scales")) material.SetTextureScale(key, Vector2Value(value, key));
        return material;
    }

    /// <summary>
    /// Reads a shader file: its "name" (what materials call it), and the archive files of its GLSL stages, "fragment"
    /// and, optionally, "vertex", read through <paramref name="file"/>.
    /// </summary>
    public static ShaderSource ReadShader(byte[] json, Func<string, byte[]> file)
    {
        using var document = Parse(json);
        var root = Object(document.RootElement, "a shader");
        var name = Text(root, "name", "the shader");
        // Text accepts an empty string, so the name needs this check of its own.
        if (name.Length == 0) throw new FormatException("the shader's \"name\" is empty");
        // A vertex stage that is absent or null gives null; any other value that is not a string
        // is an error. The fragment stage is required.
        string? vertex = root.TryGetProperty("vertex", out var v) && v.ValueKind != JsonValueKind.Null
            ? Encoding.UTF8.GetString(file(v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("\"vertex\" must name a file")))
            : null;
        var fragment = Encoding.UTF8.GetString(file(Text(root, "fragment", "the shader")));
        return new ShaderSource(name, vertex, fragment);
    }

    /// <summary>The archive file named by an atlas file's "image".</summary>
    public static string AtlasImage(byte[] json)
    {
        using var document = Parse(json);
        return Text(Object(document.RootElement, "an atlas"), "image", "an atlas");
    }

    /// <summary>
    /// Trailing commas and comments are tolerated. The caller owns the document and must dispose it
    /// after reading the last value.
    /// </summary>
    static JsonDocument Parse(byte[] json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
    }

    static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"{what} must be a JSON object");

    static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{what} must be an array");

    /// <summary>
    /// A missing key gives an empty list, but a value that is not an object throws. The elements
    /// stay tied to the document, so use them before it is disposed.
    /// </summary>
    static IEnumerable<(string, JsonElement)> Members(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var e)) return [];
        return Object(e, $"\"{key}\"").EnumerateObject().Select(p => (p.Name, p.Value)).ToList();
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws InvalidOperationException on anything
    /// but an object, which would lose the place named in the message.
    /// </summary>
    static string Text(JsonElement e, string key, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where} needs a \"{key}\" text");

    /// <summary>
    /// The finite check rejects numbers too large for a float, such as 1e50, which would otherwise
    /// come through as infinity and upset later time comparisons.
    /// </summary>
    static float Number(JsonElement e, string key, string where) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
            ? v.GetSingle() : throw new FormatException($"{where} needs a number \"{key}\"");

    /// <summary>
    /// Three components are read whatever the count, so count must be at least 3.
    /// </summary>
    static Vector3 Vector(JsonElement e, int count, string where)
    {
        var f = Floats(e, count, where);
        return new Vector3(f[0], f[1], f[2]);
    }

    static Vector2 Vector2Value(JsonElement e, string where)
    {
        var f = Floats(e, 2, where);
        return new Vector2(f[0], f[1]);
    }

    static float[] Floats(JsonElement e, int count, string where) =>
        TemplateValues.TryReadFloats(e, count, out var f) ? f : throw new FormatException($"{where}: expected {count} numbers");

    /// <summary>
    /// The list is built at once, so a bad element throws here, and a missing key gives an empty
    /// list. With count 3, each element must hold three numbers.
    /// </summary>
    static IEnumerable<float[]> Vectors(JsonElement root, string key, int count) =>
        root.TryGetProperty(key, out var list) ? Array(list, $"\"{key}\"").Select(v => Floats(v, count, key)).ToList() : [];

    /// <summary>
    /// On is stored as (1, 0, 0) and off as (0, 0, 0), so X carries the state.
    /// </summary>
    static Vector3 ActiveValue(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => Vector3.UnitX,
        JsonValueKind.False => Vector3.Zero,
        _ => throw new FormatException($"{where}: an active key's value is true or false"),
    };

    /// <summary>
    /// The converter's message is wrapped to add which colour was wrong.
    /// </summary>
    static Color ColorValue(JsonElement e, string where)
    {
        try { return (Color)TemplateValues.Convert(e, typeof(Color), null, _ => null)!; }
        catch (FormatException x) { throw new FormatException($"{where}: {x.Message}"); }
    }
}
