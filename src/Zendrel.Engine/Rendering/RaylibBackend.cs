/*
 * Turns the engine's 2D and mesh drawing calls into raylib and rlgl calls, keeping a stack of
 * render targets with clip state for each. BeginFrame pushes the frame target, drawing goes to the
 * top of the stack, and EndFrame requires that just the frame is left. Changes of target, clip or
 * material lead to ApplyShader, which picks the program for 2D drawing, and BeforeDraw hands a
 * content program its values. Between BeginCamera and EndCamera, DrawMesh binds its own program
 * instead. rlgl queues vertices and reads matrices, program and depth state when the queue is
 * drawn, so the batch is flushed before these change.
 */
using System.Numerics;
using Zendrel.Engine.Platform;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Draws in a resizable raylib window. Each frame is drawn into an off-screen texture that is then shown,
/// so <see cref="CaptureScreen"/> can read the last frame back at any time.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IDisplay
{
    /// <summary>
    /// Wraps both uploaded images and the colour texture of a render target. The flag tells them
    /// apart: a flipped one belongs to its render target and Release(Texture) refuses it.
    /// </summary>
    private sealed class RaylibTexture(Rl.Texture2D handle, bool flippedY) : Texture(handle.Width, handle.Height)
    {
        public Rl.Texture2D Handle { get; } = handle;
        /// <summary>Render target contents are stored bottom row first.</summary>
        public bool FlippedY { get; } = flippedY;
    }

    /// <summary>
    /// Clip state lives on the target, so a nested target starts unclipped and the outer one gets
    /// its own clips back when the nested one ends.
    /// </summary>
    private sealed class RaylibRenderTarget(Rl.RenderTexture2D handle) : RenderTarget
    {
        public Rl.RenderTexture2D Handle { get; } = handle;
        public override Texture Texture { get; } = new RaylibTexture(handle.Texture, flippedY: true);
        /// <summary>The clip in force after each push, and how many clip edges there were before it.</summary>
        public Stack<(PixelRect Clip, int EdgesBefore)> Clips { get; } = new();
        /// <summary>Edges of the clip quads at an angle in force, in target pixels (Y down).</summary>
        public List<Vector3> Edges { get; } = [];
    }

    /// <summary>
    /// The revision is that of the page image last uploaded; GlyphPage uploads again when the page
    /// has moved on.
    /// </summary>
    private readonly Dictionary<GlyphAtlasPage, (RaylibTexture Texture, int Revision)> _glyphPages = [];
    /// <summary>
    /// The top receives the drawing; during a frame the bottom entry is _frame.
    /// </summary>
    private readonly Stack<RaylibRenderTarget> _targets = new();
    private readonly RaylibShaderPrograms _programs = new();
    private readonly TextureCache _materialTextures;
    /// <summary>
    /// Kept as delegates so that each SetValues call reuses them instead of creating a new one per
    /// draw.
    /// </summary>
    private readonly Func<Texture2D, Texture> _upload;
    private readonly Func<Texture, uint> _handleOf = HandleOf;
    private Material? _material;
    /// <summary>
    /// The source registered under _material's shader name when it was last looked up; null draws
    /// with the plain program.
    /// </summary>
    private ShaderSource? _content;
    /// <summary>
    /// The compiled program now bound for 2D drawing, set by ApplyShader. It is null inside a
    /// camera, without a content shader, or when no program came of the source.
    /// </summary>
    private RaylibShaderPrograms.Program? _contentProgram;
    /// <summary>
    /// Set by BeginCamera; DrawMesh multiplies it into a content shader's model-view matrix and
    /// restores it afterwards.
    /// </summary>
    private Matrix4x4 _view;
    private RaylibRenderTarget? _frame;
    private bool _closeRequested;
    private bool _inCamera;
    private bool _disposed;

    private RaylibBackend()
    {
        Input = new RaylibInputSource();
        _materialTextures = new TextureCache(this);
        _upload = _materialTextures.Get;
    }

    public RaylibInputSource Input { get; }

    /// <summary>Opens the window, or reports in <paramref name="error"/> why it could not (no display, no OpenGL).</summary>
    public static bool TryOpen(string title, out RaylibBackend? backend, out string error, int width = 1280, int height = 720)
    {
        backend = null;
        // Either variable is enough to go on: with DISPLAY empty and WAYLAND_DISPLAY set, the
        // window is still tried. The test comes before the native library is touched.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display found (DISPLAY is not set)";
            return false;
        }
        // The first native call loads the library, so a missing or mismatched one surfaces in this
        // block and becomes an error text. Other exceptions pass through to the caller.
        try
        {
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            RaylibTraceLog.Install();
            // raylib reads these flags while creating the window, so they must be set before
            // InitWindow.
            Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.AlwaysRunWindow | Rl.ConfigFlags.VSyncHint);
            Rl.Raylib.InitWindow(width, height, title);
            // InitWindow returns nothing, so readiness has to be asked for separately.
            if (!Rl.Raylib.IsWindowReady())
            {
                error = "the window could not be opened (no usable display or OpenGL driver)";
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the raylib library could not be loaded: " + e.Message;
            return false;
        }
        // raylib's default exit key is Escape, which would make WindowShouldClose report true and
        // latch CloseRequested.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        // These hooks are static and call into the open window; Dispose clears them before closing
        // it.
        UI.Clipboard.Reader = () => Rl.Raylib.GetClipboardText_() ?? "";
        UI.Clipboard.Writer = text => Rl.Raylib.SetClipboardText(text);
        backend = new RaylibBackend();
        error = "";
        return true;
    }

    /// <summary>Opens the window or throws <see cref="InvalidOperationException"/> with the reason.</summary>
    public static RaylibBackend Open(string title, int width = 1280, int height = 720) =>
        TryOpen(title, out var backend, out var error, width, height) ? backend! : throw new InvalidOperationException(error);

    public int Width => Rl.Raylib.GetScreenWidth();
    public int Height => Rl.Raylib.GetScreenHeight();
    public bool IsFocused => Rl.Raylib.IsWindowFocused();
    public bool IsMinimized => Rl.Raylib.IsWindowMinimized();

    /// <summary>Latched: raylib reports the close button once.</summary>
    public bool CloseRequested => _closeRequested |= Rl.Raylib.WindowShouldClose();

    public void SetTitle(string title) => Rl.Raylib.SetWindowTitle(title);

    public void BeginFrame(Color clear)
    {
        // A window of zero size still gets a 1x1 texture, since a render texture needs at least
        // one pixel.
        int width = Math.Max(1, Width), height = Math.Max(1, Height);
        if (_frame is null || _frame.Width != width || _frame.Height != height)
        {
            // The size is fixed when the texture is created, so a resize replaces it and the last
            // captured picture goes with it.
            if (_frame is not null) Rl.Raylib.UnloadRenderTexture(_frame.Handle);
            _frame = new RaylibRenderTarget(Rl.Raylib.LoadRenderTexture(width, height));
        }
        // A frame that failed before EndFrame may have left targets here; each frame starts from
        // an empty stack and no material.
        _targets.Clear();
        _material = null;
        _content = null;
        Rl.Raylib.BeginDrawing();
        BeginRenderTarget(_frame);
        // Must follow BeginRenderTarget, or it would clear the window instead of the frame
        // texture.
        Rl.Raylib.ClearBackground(ToRaylib(clear));
        // Source-over for alpha too, so the frame stays opaque where it was cleared opaque.
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // Puts the factors just set into force. Alpha 0.5 over an opaque 1 gives 0.5 * 1 + 1 * 0.5
        // = 1; with source alpha as the alpha factor too it would be 0.25 + 0.5 = 0.75.
        Rl.Raylib.BeginBlendMode(Rl.BlendMode.CustomSeparate);
    }

    public void EndFrame()
    {
        if (_frame is null) throw new InvalidOperationException("EndFrame without BeginFrame");
        // Each nested BeginRenderTarget needs its EndRenderTarget first; only the frame itself may
        // be left.
        if (_targets.Count != 1) throw new InvalidOperationException("EndFrame inside a render target");
        // Empties the stack and returns drawing to the window. Shader and blend mode end next, so
        // the frame is shown without the last material or the custom factors.
        EndRenderTarget();
        Rl.Raylib.EndShaderMode();
        Rl.Raylib.EndBlendMode();
        Rl.Raylib.ClearBackground(Rl.Color.Black);
        var texture = _frame.Handle.Texture;
        // The negative source height turns the picture upright, because the texture stores its
        // bottom row first.
        Rl.Raylib.DrawTexturePro(texture, new Rl.Rectangle(0, 0, texture.Width, -texture.Height),
            new Rl.Rectangle(0, 0, texture.Width, texture.Height), Vector2.Zero, 0, Rl.Color.White);
        Rl.Raylib.EndDrawing();
    }

    public void FillRect(RectF rect, Color color)
    {
        // Rectangles are drawn with raylib's shapes texture, so that is the texture a content
        // shader is given.
        BeforeDraw(Rl.Raylib.GetShapesTexture().Id);
        Rl.Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, float rotationDegrees, Vector2 origin, Color tint)
    {
        var own = Own(texture);
        BeforeDraw(own.Handle.Id);
        // raylib places the origin point at the rectangle's position, so the origin is added here
        // to cancel out. With X 100 and origin X 10, raylib gets 110 and the unrotated left edge
        // lands at 100.
        Rl.Raylib.DrawTexturePro(own.Handle, SourceRect(own, source),
            new Rl.Rectangle(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height),
            origin, rotationDegrees, ToRaylib(tint));
    }

    public void DrawNineSlice(Texture texture, RectF source, Borders borders, RectF destination, Color tint)
    {
        var own = Own(texture);
        // Once is enough for the whole slice, as the parts share one texture and the same material
        // values.
        BeforeDraw(own.Handle.Id);
        Span<(RectF Source, RectF Destination)> parts = stackalloc (RectF, RectF)[NineSlice.MaxParts];
        // Count can be below nine: with a left border of 0 the three left parts are empty and not
        // returned.
        int count = NineSlice.Split(source, borders, destination, parts);
        for (int i = 0; i < count; i++)
            Rl.Raylib.DrawTexturePro(own.Handle, SourceRect(own, parts[i].Source), ToRaylib(parts[i].Destination), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color) =>
        DrawText(TextLayout.Create(font, text, size, TextLayoutOptions.Default), position, color);

    public void DrawText(TextLayout layout, Vector2 position, Color color)
    {
        // Layout coordinates are relative to the text's position, so the clip is moved by it just
        // as each glyph is below.
        if (layout.Clip is { } clip) PushClip(clip with { X = clip.X + position.X, Y = clip.Y + position.Y });
        var tint = ToRaylib(color);
        // A content program gets its values once for the layout, with the first glyph's page as
        // texture. A layout without glyphs has no page to name and skips this.
        if (_contentProgram is not null && layout.Glyphs.Length > 0) BeforeDraw(GlyphPage(layout.Font.Pages[layout.Glyphs[0].Glyph.Page]).Handle.Id);
        foreach (var placed in layout.Glyphs)
        {
            // An empty source has no pixels to draw, so the glyph does not cause its page to be
            // uploaded.
            if (placed.Glyph.Source.IsEmpty) continue;
            var page = GlyphPage(layout.Font.Pages[placed.Glyph.Page]);
            var destination = placed.Destination;
            Rl.Raylib.DrawTexturePro(page.Handle, ToRaylib(placed.Glyph.Source),
                ToRaylib(destination with { X = destination.X + position.X, Y = destination.Y + position.Y }), Vector2.Zero, 0, tint);
        }
        if (layout.Clip is not null) PopClip();
    }

    public void PushClip(RectF rect)
    {
        var target = CurrentTarget;
        // The stored clip is already cut by the outer one, so the top entry alone is the clip in
        // force. Pushing 50..150 inside 0..100 stores 50..100.
        target.Clips.Push((OuterClip(target).Intersect(PixelRect.Covering(rect)), target.Edges.Count));
        ApplyClip(target);
    }

    public void PushClip(ClipQuad quad)
    {
        var target = CurrentTarget;
        // The scissor can only cut along the axes, so it takes the quad's bounding box and the
        // slanted edges are left to the shader. The edge count is recorded before they are added,
        // so that PopClip can take them off.
        target.Clips.Push((OuterClip(target).Intersect(PixelRect.Covering(quad.Bounds)), target.Edges.Count));
        if (!quad.IsAxisAligned)
        {
            Span<Vector3> edges = stackalloc Vector3[4];
            quad.WritePlanes(edges);
            foreach (var edge in edges) target.Edges.Add(edge);
        }
        ApplyClip(target);
    }

    public void PopClip()
    {
        var target = CurrentTarget;
        if (target.Clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        var (_, edgesBefore) = target.Clips.Pop();
        // Cuts the list back to its length before the push. A slanted quad pushed with 4 edges in
        // force made it 8, so 4 go; an axis-aligned clip removes none.
        target.Edges.RemoveRange(edgesBefore, target.Edges.Count - edgesBefore);
        ApplyClip(target);
    }

    public void SetMaterial(Material? material)
    {
        // The same material is not enough to skip the work: the source registered under its shader
        // name may have been replaced, and that has to be picked up too.
        if (ReferenceEquals(material, _material) && ShaderRegistry.FindCurrent(material?.ShaderName ?? "") == _content) return;
        _material = material;
        _content = material is null ? null : ShaderRegistry.FindCurrent(material.ShaderName);
        // Without an open target there are no clip edges to choose a program by, so the choice is
        // just stored.
        if (_targets.Count > 0) ApplyShader(CurrentTarget);
    }

    public void BeginCamera(CameraView camera)
    {
        var target = CurrentTarget;
        var viewport = PixelRect.Covering(camera.PixelViewport(target.Width, target.Height));
        // At least one pixel each way keeps the aspect ratio below from dividing by zero.
        int width = Math.Max(1, viewport.X1 - viewport.X0), height = Math.Max(1, viewport.Y1 - viewport.Y0);
        if (camera.Clear != CameraClear.Nothing)
        {
            // A clear would otherwise reach the whole target; this temporary scissor confines it
            // to the viewport, and ApplyClip then restores the clip in force.
            Rl.Raylib.BeginScissorMode(viewport.X0, viewport.Y0, width, height);
            if (camera.Clear == CameraClear.ColorAndDepth) Rl.Raylib.ClearBackground(ToRaylib(camera.ClearColor));
            else ClearDepth();
            ApplyClip(target);
        }

        // Queued 2D draws must go out under the old matrices and viewport before these change.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.EndShaderMode();
        _contentProgram = null;
        // OpenGL measures the viewport from the bottom edge. On a target 720 high, a viewport
        // ending at Y1 = 200 starts at 520.
        Rl.Rlgl.Viewport(viewport.X0, target.Height - viewport.Y1, width, height);
        // The second matrix turns z into 2z - w: at w = 5, a z of 0 becomes -5 and a z of 5 stays
        // 5.
        var projection = camera.ProjectionMatrix((float)width / height) * ZeroToOneDepthToOpenGl;
        var view = _view = camera.ViewMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        // Saves the 2D projection, which EndMode3D pops in EndCamera.
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        // System.Numerics matrices are meant for row vectors, so their memory order is what OpenGL
        // expects for column vectors and no transpose is needed.
        Rl.Rlgl.MultMatrixf(&projection.M11);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(&view.M11);
        Rl.Rlgl.EnableDepthTest();
        // Meshes show both sides of their triangles; EndCamera turns culling back on.
        Rl.Rlgl.DisableBackfaceCulling();
        _inCamera = true;
    }

    public void EndCamera()
    {
        if (!_inCamera) return;
        // Draws the queued meshes, pops the projection pushed by BeginCamera, resets the
        // model-view matrix and switches the depth test off.
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.EnableBackfaceCulling();
        var target = CurrentTarget;
        Rl.Rlgl.Viewport(0, 0, target.Width, target.Height);
        // Must be cleared before ApplyShader, which chooses no 2D program while it is set.
        _inCamera = false;
        ApplyShader(target);
    }

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 world, Texture? mainTexture = null)
    {
        if (!_inCamera) throw new InvalidOperationException("DrawMesh outside BeginCamera/EndCamera");
        mesh.Validate();
        var shader = ShaderLibrary.Resolve(material.ShaderName);
        // A texture passed by the caller wins over the material's own, and the colour-only shader
        // ignores both.
        var texture = shader != ShaderKind.UnlitColor && (mainTexture ?? material.MainTexture) is { } t ? Own(t) : null;
        var tint = material.Color.ToVector();
        bool transparent = material.RenderQueue >= Material.TransparentQueue;

        // Opaque meshes of the built-in shaders share one batch; a depth-mask change or a program of its own draws what is queued first.
        if (transparent)
        {
            // Opaque triangles still queued must be drawn while depth writes are on. Transparent
            // ones are then tested against depth without hiding what is drawn behind them later.
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableDepthMask();
        }
        // The default texture is a single white pixel, so an untextured mesh shows its plain
        // colour.
        uint textureId = texture?.Handle.Id ?? Rl.Rlgl.GetTextureIdDefault();
        // A content shader sees the mesh in its own space, the world matrix joining the view on the GPU.
        var program = ShaderRegistry.FindCurrent(material.ShaderName) is { } content ? _programs.For(content, masked: false) : null;
        if (program is not null)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Raylib.BeginShaderMode(program.Shader);
            // With row vectors the world matrix comes first, then the view. Setting world to
            // identity afterwards keeps the loop below from applying it a second time.
            var modelView = world * _view;
            Rl.Rlgl.LoadIdentity();
            Rl.Rlgl.MultMatrixf(&modelView.M11);
            world = Matrix4x4.Identity;
        }
        var (uvScale, uvOffset) = (material.TextureScale, material.TextureOffset);
        // Whole triangles per step keep any from being split: 7200 indices go out as 3072, 3072
        // and 1056.
        const int TrianglesPerBatch = 1024;
        for (int start = 0; start < mesh.Indices.Length; start += TrianglesPerBatch * 3)
        {
            int end = Math.Min(mesh.Indices.Length, start + TrianglesPerBatch * 3);
            if (program is not null)
            {
                // Sampler bindings last for one batch, so each step flushes the previous one and
                // sets the values anew.
                Rl.Rlgl.DrawRenderBatchActive();
                _programs.SetValues(program, material, textureId, _upload, _handleOf);
            }
            // The few vertices a new draw may skip to stay aligned count too.
            Rl.Rlgl.CheckRenderBatchLimit(end - start + 4);
            // A texture change can open a new draw of the batch (or flush a full one), which starts in quad mode, and
            // opening a mode resets the texture: the texture first, then the mode, then the texture of that draw.
            Rl.Rlgl.SetTexture(textureId);
            Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
            Rl.Rlgl.SetTexture(textureId);
            for (int i = start; i < end; i++)
            {
                int v = mesh.Indices[i];
                // Vertex colours count only for the vertex-colour shader; for other kinds they are
                // ignored and the tint stands alone.
                var color = mesh.Colors.Length > 0 && shader == ShaderKind.VertexColorTexture ? mesh.Colors[v].ToVector() * tint : tint;
                var c = Color.FromVector(color);
                // A mesh without UVs samples one point, the texture offset.
                var uv = (mesh.Uvs.Length > 0 ? mesh.Uvs[v] : Vector2.Zero) * uvScale + uvOffset;
                // Mirrored after scale and offset, since a render target's rows run bottom first:
                // 0.25 becomes 0.75.
                if (texture?.FlippedY == true) uv.Y = 1 - uv.Y;
                var p = Vector3.Transform(mesh.Vertices[v], world);
                // Colour and texture coordinate come before the position, because Vertex3f stores
                // the vertex with whatever is current at that moment.
                Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
                Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rl.Rlgl.End();
        }
        // The triangles must leave the queue while the depth mask is still off and the program
        // still bound, so this precedes both resets.
        if (transparent || program is not null) Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        if (transparent) Rl.Rlgl.EnableDepthMask();
        if (program is not null)
        {
            // The next mesh may use a built-in shader, which expects the camera's view alone. The
            // local copy is there because a field's address cannot be taken without pinning the
            // object.
            var view = _view;
            Rl.Rlgl.LoadIdentity();
            Rl.Rlgl.MultMatrixf(&view.M11);
            Rl.Raylib.EndShaderMode();
        }
    }

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var handle = Rl.Raylib.LoadRenderTexture(width, height);
        Rl.Raylib.SetTextureFilter(handle.Texture, Rl.TextureFilter.Bilinear);
        // Clamping keeps bilinear sampling at a border from mixing in pixels of the opposite side.
        Rl.Raylib.SetTextureWrap(handle.Texture, Rl.TextureWrap.Clamp);
        return new RaylibRenderTarget(handle);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        var own = target as RaylibRenderTarget ?? throw new ArgumentException("render target belongs to another backend");
        if (own.Texture.IsReleased) throw new ObjectDisposedException(nameof(RenderTarget));
        // raylib's texture mode does not nest, so the outer target is closed here and reopened by
        // EndRenderTarget.
        if (_targets.Count > 0) Rl.Raylib.EndTextureMode();
        own.Clips.Clear();
        own.Edges.Clear();
        // Colour contents are kept; a caller that wants a blank target clears it, as BeginFrame
        // and CopyTarget do.
        _targets.Push(own);
        Rl.Raylib.BeginTextureMode(own.Handle);
        ClearDepth();
        ApplyClip(own);
    }

    public void EndRenderTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndRenderTarget without BeginRenderTarget");
        Rl.Raylib.EndScissorMode();
        Rl.Raylib.EndTextureMode();
        _targets.Pop();
        if (_targets.Count == 0) return;
        Rl.Raylib.BeginTextureMode(_targets.Peek().Handle);
        // The outer target kept its clip stack and edges meanwhile, so its scissor and program can
        // be set again from them.
        ApplyClip(_targets.Peek());
    }

    public void Release(RenderTarget target)
    {
        var own = target as RaylibRenderTarget ?? throw new ArgumentException("render target belongs to another backend");
        if (own.Texture.IsReleased) return;
        // This also frees the colour texture, so marking that as released makes later draws from
        // it throw in Own.
        Rl.Raylib.UnloadRenderTexture(own.Handle);
        own.Texture.IsReleased = true;
    }

    public void CopyTarget(RenderTarget destination)
    {
        var own = destination as RaylibRenderTarget ?? throw new ArgumentException("render target belongs to another backend");
        if (own.Texture.IsReleased) throw new ObjectDisposedException(nameof(RenderTarget));
        var source = CurrentTarget;
        if (ReferenceEquals(source, own)) throw new ArgumentException("a target cannot be copied into itself");
        if (_inCamera) throw new InvalidOperationException("CopyTarget inside BeginCamera/EndCamera");
        // The material is put aside so that the copy goes through the plain program, and is put
        // back once the outer target is current again.
        var (material, content) = (_material, _content);
        (_material, _content) = (null, null);
        BeginRenderTarget(own);
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 0));
        var texture = source.Handle.Texture;
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
        // Both targets keep their rows bottom first, so the copy is drawn as the frame is shown.
        Rl.Raylib.DrawTexturePro(texture, new Rl.Rectangle(0, 0, texture.Width, -texture.Height),
            new Rl.Rectangle(0, 0, own.Width, own.Height), Vector2.Zero, 0, Rl.Color.White);
        // The filter belongs to the texture and is read when the batch is drawn, so the copy must
        // go out before it changes again.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Point);
        EndRenderTarget();
        (_material, _content) = (material, content);
        // EndRenderTarget has already chosen a program, but with no material set; this chooses
        // again with the restored one.
        ApplyShader(CurrentTarget);
    }

    public Texture CreateTexture(Image image)
    {
        // The pixels stay pinned just for the upload. They are managed memory, so the raylib image
        // around them is not unloaded.
        fixed (byte* pixels = image.Pixels)
        {
            var handle = Rl.Raylib.LoadTextureFromImage(new Rl.Image
            {
                Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            });
            if (handle.Id == 0) throw new InvalidOperationException($"texture of {image.Width}x{image.Height} could not be created");
            Rl.Raylib.SetTextureWrap(handle, Rl.TextureWrap.Repeat);
            return new RaylibTexture(handle, flippedY: false);
        }
    }

    public void UpdateTexture(Texture texture, Image image)
    {
        var own = Own(texture);
        // raylib reads as many pixels as the texture holds, so a smaller image would be read past
        // its end.
        if (image.Width != own.Width || image.Height != own.Height)
            throw new ArgumentException($"image of {image.Width}x{image.Height} does not match texture of {own.Width}x{own.Height}");
        fixed (byte* pixels = image.Pixels) Rl.Raylib.UpdateTexture(own.Handle, pixels);
    }

    public void Release(Texture texture)
    {
        var own = texture as RaylibTexture ?? throw new ArgumentException("texture belongs to another backend");
        if (own.IsReleased) return;
        if (own.FlippedY) throw new ArgumentException("release a render target's texture through its render target");
        Rl.Raylib.UnloadTexture(own.Handle);
        own.IsReleased = true;
    }

    public Image ReadPixels(Texture texture)
    {
        var own = Own(texture);
        return ReadBack(own.Handle, own.FlippedY);
    }

    public Image CaptureScreen() =>
        _frame is null ? new Image(Math.Max(1, Width), Math.Max(1, Height)) : ReadBack(_frame.Handle.Texture, flippedY: true);

    private static Image ReadBack(Rl.Texture2D texture, bool flippedY)
    {
        var raw = Rl.Raylib.LoadImageFromTexture(texture);
        try
        {
            // The copy below counts four bytes per pixel, 3,686,400 for 1280x720, so other formats
            // are converted first. The conversion may replace the native buffer, hence the pointer
            // to raw.
            if (raw.Format != Rl.PixelFormat.UncompressedR8G8B8A8) Rl.Raylib.ImageFormat(&raw, Rl.PixelFormat.UncompressedR8G8B8A8);
            var image = new Image(raw.Width, raw.Height, new ReadOnlySpan<byte>(raw.Data, raw.Width * raw.Height * 4).ToArray());
            if (flippedY) image.FlipVertical();
            return image;
        }
        finally
        {
            // The pixels were copied into a managed array, so the native image can go even when a
            // step above throws.
            Rl.Raylib.UnloadImage(raw);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (texture, _) in _glyphPages.Values) Rl.Raylib.UnloadTexture(texture.Handle);
        _glyphPages.Clear();
        _programs.Dispose();
        if (_frame is not null) Rl.Raylib.UnloadRenderTexture(_frame.Handle);
        UI.Clipboard.Reader = null;
        UI.Clipboard.Writer = null;
        // Comes last because it destroys the OpenGL context that the unload calls above need.
        Rl.Raylib.CloseWindow();
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Maps clip z from 0..w (System.Numerics) to -w..w (OpenGL).</summary>
    private static readonly Matrix4x4 ZeroToOneDepthToOpenGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private RaylibRenderTarget CurrentTarget =>
        _targets.Count > 0 ? _targets.Peek() : throw new InvalidOperationException("drawing outside BeginFrame/EndFrame");

    /// <summary>Clears depth within the scissor, leaving colour alone: a clear obeys the colour mask.</summary>
    private static void ClearDepth()
    {
        // Draws already queued are to be tested against the old depth values, so they go out
        // before the clear.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.ColorMask(false, false, false, false);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.ColorMask(true, true, true, true);
    }

    private static PixelRect OuterClip(RaylibRenderTarget target) =>
        target.Clips.Count > 0 ? target.Clips.Peek().Clip : new PixelRect(0, 0, target.Width, target.Height);

    private void ApplyClip(RaylibRenderTarget target)
    {
        Rl.Raylib.EndScissorMode();
        if (target.Clips.Count > 0)
        {
            var clip = target.Clips.Peek().Clip;
            // Clips that do not overlap intersect to a negative size, as in 0..10 with 20..30;
            // clamping to 0 lets nothing through.
            Rl.Raylib.BeginScissorMode(clip.X0, clip.Y0, Math.Max(0, clip.X1 - clip.X0), Math.Max(0, clip.Y1 - clip.Y0));
        }
        ApplyShader(target);
    }

    /// <summary>
    /// Chooses the program 2D drawing goes through: the material's content shader when it compiles (its variant
    /// that also cuts along clip edges at an angle when there are any), else the plain one, with that cut when needed.
    /// </summary>
    private void ApplyShader(RaylibRenderTarget target)
    {
        // Queued draws belong to the program and clip edges in force until now.
        Rl.Rlgl.DrawRenderBatchActive();
        bool masked = target.Edges.Count > 0;
        // When the content shader gives no program, the line below falls back to the plain one, so
        // 2D drawing goes on without the material's effect.
        _contentProgram = _content is not null && !_inCamera ? _programs.For(_content, masked) : null;
        var program = _contentProgram ?? (masked && !_inCamera ? _programs.MaskedPlain : null);
        if (program is null)
        {
            Rl.Raylib.EndShaderMode();
            return;
        }
        Rl.Raylib.BeginShaderMode(program.Shader);
        // ApplyClip leads here after each push and pop, so the program's edges follow the list.
        if (masked) _programs.SetEdges(program, target.Edges, target.Height);
    }

    /// <summary>Gives a content shader the material's values before a 2D draw of <paramref name="texture"/>; samplers last one batch.</summary>
    private void BeforeDraw(uint texture)
    {
        if (_contentProgram is null || _material is null) return;
        // Draws queued earlier keep the values they were issued with only if they go out before
        // new ones are set.
        Rl.Rlgl.DrawRenderBatchActive();
        _programs.SetValues(_contentProgram, _material, texture, _upload, _handleOf);
    }

    private static uint HandleOf(Texture texture) => Own(texture).Handle.Id;

    private RaylibTexture GlyphPage(GlyphAtlasPage page)
    {
        if (_glyphPages.TryGetValue(page, out var entry))
        {
            // An unchanged page is used as it is. A changed page of the same size is overwritten
            // in place, and one of another size gets a new texture.
            if (entry.Revision == page.Revision) return entry.Texture;
            if (entry.Texture.Width == page.Image.Width && entry.Texture.Height == page.Image.Height)
            {
                UpdateTexture(entry.Texture, page.Image);
                _glyphPages[page] = (entry.Texture, page.Revision);
                return entry.Texture;
            }
            Rl.Rlgl.DrawRenderBatchActive(); // draws already batched from the smaller page go out before it does
            Release(entry.Texture);
        }
        var texture = (RaylibTexture)CreateTexture(page.Image);
        // Replaces the repeat mode set by CreateTexture, so glyphs at a page border do not pick up
        // pixels from the far side.
        Rl.Raylib.SetTextureWrap(texture.Handle, Rl.TextureWrap.Clamp);
        _glyphPages[page] = (texture, page.Revision);
        return texture;
    }

    /// <summary>
    /// A flipped texture needs Y counted from the other end and the height negated. On one 100
    /// high, Y 10 with height 20 becomes Y 70 with height -20.
    /// </summary>
    private static Rl.Rectangle SourceRect(RaylibTexture texture, RectF source) =>
        texture.FlippedY
            ? new Rl.Rectangle(source.X, texture.Height - source.Y - MathF.Abs(source.Height), source.Width, -source.Height)
            : ToRaylib(source);

    /// <summary>
    /// Callers get a texture of this backend that has not been released; anything else throws
    /// before its handle reaches raylib.
    /// </summary>
    private static RaylibTexture Own(Texture texture)
    {
        var own = texture as RaylibTexture ?? throw new ArgumentException("texture belongs to another backend");
        if (own.IsReleased) throw new ObjectDisposedException(nameof(Texture), "texture was released");
        return own;
    }

    private static Rl.Rectangle ToRaylib(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static Rl.Color ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);
}
