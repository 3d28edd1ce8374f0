using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// The GPU programs of the window backend: each content shader compiled on first use (and again when its
/// source is replaced), a variant of it that also cuts along clip quads drawn at an angle, and the plain textured
/// shader with that cut. A shader that does not compile is reported once, with the compiler's message, and draws
/// with the plain shader.
/// </summary>
internal sealed unsafe partial class RaylibShaderPrograms : IDisposable
{
    /// <summary>Clip edges a program can take: eight nested quads at an angle.</summary>
    public const int MaxEdges = 32;

    private const string EdgesUniform = "zendrelClipEdges", EdgeCountUniform = "zendrelClipEdgeCount";
    private static readonly string MaskDeclarations = $$"""

        uniform vec3 {{EdgesUniform}}[{{MaxEdges}}];
        uniform int {{EdgeCountUniform}};
        bool zendrelClipped()
        {
            for (int i = 0; i < {{EdgeCountUniform}}; i++)
                if (dot({{EdgesUniform}}[i], vec3(gl_FragCoord.xy, 1.0)) < 0.0) return true;
            return false;
        }
        """;

    private static readonly string MaskedPlainFragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{MaskDeclarations}}
        void main()
        {
            if (zendrelClipped()) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    internal sealed class Program(Rl.Shader shader)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> _scaleOffsets = new(StringComparer.Ordinal);

        public Rl.Shader Shader { get; } = shader;
        public int Edges { get; } = Rl.Raylib.GetShaderLocation(shader, EdgesUniform);
        public int EdgeCount { get; } = Rl.Raylib.GetShaderLocation(shader, EdgeCountUniform);

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var location))
                _locations[name] = location = Rl.Raylib.GetShaderLocation(Shader, name);
            return location;
        }

        /// <summary>The location of NAME_ST for texture property <paramref name="texture"/>.</summary>
        public int ScaleOffsetLocation(string texture)
        {
            if (!_scaleOffsets.TryGetValue(texture, out var location))
                _scaleOffsets[texture] = location = Rl.Raylib.GetShaderLocation(Shader, texture + "_ST");
            return location;
        }
    }

    private sealed class Compiled(ShaderSource source)
    {
        public ShaderSource Source { get; } = source;
        public Program? Plain;
        public Program? Masked;
        public bool PlainTried, MaskedTried;
    }

    private readonly Dictionary<string, Compiled> _content = new(StringComparer.Ordinal);
    private Program? _maskedPlain;
    private readonly Vector3[] _edgeBuffer = new Vector3[MaxEdges];

    /// <summary>The program for a content shader, the variant that cuts along clip edges when <paramref name="masked"/>; null when it does not compile.</summary>
    public Program? For(ShaderSource source, bool masked)
    {
        if (!_content.TryGetValue(source.Name, out var compiled) || !ReferenceEquals(compiled.Source, source))
        {
            if (compiled is not null) Unload(compiled);
            _content[source.Name] = compiled = new Compiled(source);
        }
        if (!masked)
        {
            if (!compiled.PlainTried)
            {
                compiled.PlainTried = true;
                compiled.Plain = Compile(source.Name, source.Vertex, source.Fragment);
            }
            return compiled.Plain;
        }
        if (!compiled.MaskedTried)
        {
            compiled.MaskedTried = true;
            compiled.Masked = MaskedFragment(source.Fragment) is { } fragment ? Compile(source.Name, source.Vertex, fragment) : null;
        }
        return compiled.Masked;
    }

    /// <summary>The plain textured shader that cuts along clip edges.</summary>
    public Program MaskedPlain =>
        _maskedPlain ??= Compile("masked plain", null, MaskedPlainFragment) ?? throw new InvalidOperationException("the clip shader does not compile");

    /// <summary>
    /// Gives the program the clip edges, in pixels of a target <paramref name="targetHeight"/> high with Y down;
    /// the shader compares them with window coordinates (Y up).
    /// </summary>
    public void SetEdges(Program program, List<Vector3> edges, int targetHeight)
    {
        if (program.Edges < 0 || program.EdgeCount < 0) return;
        int count = Math.Min(edges.Count, MaxEdges);
        for (int i = 0; i < count; i++)
        {
            var e = edges[i];
            _edgeBuffer[i] = new Vector3(e.X, -e.Y, e.Y * targetHeight + e.Z);
        }
        fixed (Vector3* data = _edgeBuffer)
            if (count > 0) Rl.Raylib.SetShaderValueV(program.Shader, program.Edges, data, Rl.ShaderUniformDataType.Vec3, count);
        Rl.Raylib.SetShaderValue(program.Shader, program.EdgeCount, &count, Rl.ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Gives the program the material's values under their names: floats, colours and vectors (vec4), matrices
    /// (so that <c>m * v</c> in the shader is <see cref="Vector4.Transform(Vector4, Matrix4x4)"/>), textures
    /// (samplers), and NAME_ST = (scale, offset) for each texture property with an offset or scale.
    /// "_MainTex" is <paramref name="mainTexture"/>, the texture being drawn.
    /// </summary>
    public void SetValues(Program program, Material material, uint mainTexture, Func<Texture2D, Texture> upload, Func<Texture, uint> handleOf)
    {
        var shader = program.Shader;
        Rl.Rlgl.EnableShader(shader.Id);
        foreach (var (name, value) in material.Floats)
            if (program.Location(name) is >= 0 and var at)
            {
                float v = value;
                Rl.Raylib.SetShaderValue(shader, at, &v, Rl.ShaderUniformDataType.Float);
            }
        foreach (var (name, value) in material.Colors) SetVector(program, name, value.ToVector());
        foreach (var (name, value) in material.Vectors) SetVector(program, name, value);
        foreach (var (name, value) in material.Matrices)
            if (program.Location(name) is >= 0 and var at)
                Rl.Raylib.SetShaderValueMatrix(shader, at, Matrix4x4.Transpose(value));
        foreach (var (name, texture) in material.Textures)
            if (name != Material.MainTextureName && texture is not null && program.Location(name) is >= 0 and var at)
                Rl.Rlgl.SetUniformSampler(at, handleOf(texture));
        foreach (var (name, image) in material.Images)
            if (name != Material.MainTextureName && image is not null && program.Location(name) is >= 0 and var at)
                Rl.Rlgl.SetUniformSampler(at, handleOf(upload(image)));
        if (program.Location(Material.MainTextureName) is >= 0 and var main) Rl.Rlgl.SetUniformSampler(main, mainTexture);
        SetScaleOffsets(program, material, material.Offsets);
        SetScaleOffsets(program, material, material.Scales);
    }

    private static void SetScaleOffsets(Program program, Material material, Dictionary<string, Vector2> names)
    {
        foreach (var name in names.Keys)
        {
            var scale = material.GetTextureScale(name);
            var offset = material.GetTextureOffset(name);
            SetVector(program, program.ScaleOffsetLocation(name), new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }
    }

    private static void SetVector(Program program, string name, Vector4 value) => SetVector(program, program.Location(name), value);

    private static void SetVector(Program program, int at, Vector4 value)
    {
        if (at >= 0) Rl.Raylib.SetShaderValue(program.Shader, at, &value, Rl.ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var compiled in _content.Values) Unload(compiled);
        _content.Clear();
        if (_maskedPlain is not null) Rl.Raylib.UnloadShader(_maskedPlain.Shader);
        _maskedPlain = null;
    }

    private static void Unload(Compiled compiled)
    {
        if (compiled.Plain is not null) Rl.Raylib.UnloadShader(compiled.Plain.Shader);
        if (compiled.Masked is not null) Rl.Raylib.UnloadShader(compiled.Masked.Shader);
    }

    private static Program? Compile(string name, string? vertex, string fragment)
    {
        var shader = default(Rl.Shader);
        var messages = RaylibTraceLog.Capture(() =>
        {
            var vs = vertex is null ? 0 : Marshal.StringToCoTaskMemUTF8(vertex);
            var fs = Marshal.StringToCoTaskMemUTF8(fragment);
            try { shader = Rl.Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs); }
            finally
            {
                Marshal.FreeCoTaskMem(vs);
                Marshal.FreeCoTaskMem(fs);
            }
        });
        bool failed = messages.Contains("Failed to", StringComparison.Ordinal);
        bool isDefault = shader.Id == 0 || shader.Id == Rl.Rlgl.GetShaderIdDefault();
        if (!failed && !isDefault) return new Program(shader);
        // A vertex stage that compiled is linked with the default fragment stage: that program is not the content's.
        if (!isDefault) Rl.Raylib.UnloadShader(shader);
        Log.Error($"shader \"{name}\" does not compile, drawing it with the plain shader: {CompilerMessage(messages)}");
        return null;
    }

    /// <summary>The compiler's part of raylib's messages, without raylib's own prefixes.</summary>
    private static string CompilerMessage(string messages)
    {
        var lines = messages.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("Failed to compile", StringComparison.Ordinal) && !l.Contains("Failed to load", StringComparison.Ordinal))
            .Select(l => ShaderPrefix().Replace(l, ""));
        var text = string.Join(" ", lines).Trim();
        return text.Length > 0 ? text : "the driver gave no message";
    }

    /// <summary>The fragment text with the clip test run before its own main, or null when it has no main to wrap.</summary>
    private static string? MaskedFragment(string fragment)
    {
        var renamed = MainFunction().Replace(fragment, "void zendrelContentMain(", 1);
        if (ReferenceEquals(renamed, fragment) || renamed == fragment) return null;
        return renamed + MaskDeclarations + "\nvoid main()\n{\n    if (zendrelClipped()) discard;\n    zendrelContentMain();\n}\n";
    }

    [GeneratedRegex(@"\bvoid\s+main\s*\(")]
    private static partial Regex MainFunction();

    [GeneratedRegex(@"^(SHADER|GL|RLGL):\s*(\[ID \d+\]\s*)?(Compile error:|Link error:)?\s*")]
    private static partial Regex ShaderPrefix();
}
