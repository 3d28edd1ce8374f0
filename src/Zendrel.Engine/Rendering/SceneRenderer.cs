using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Draws the scene each frame: through the cameras in order of depth the renderers on their layers (by render
/// queue, transparent ones back to front), then the UI roots, then the cameras drawn over the UI. Renderers seen by no camera any more get
/// OnBecameInvisible, newly seen ones OnBecameVisible.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    readonly IRenderBackend _backend;
    readonly List<Camera> _cameras = [];
    readonly List<Renderer> _renderers = [];
    readonly List<(Renderer Renderer, Mesh Mesh, Matrix4x4 World, float Distance)> _queue = [];
    readonly HashSet<Renderer> _visible = [];
    readonly HashSet<Renderer> _wasVisible = [];
    readonly TextureCache _textures;
    readonly UIRenderer _ui;

    public SceneRenderer(IRenderBackend backend) : this(backend, new TextureCache(backend)) { }

    SceneRenderer(IRenderBackend backend, TextureCache textures)
    {
        _backend = backend;
        _textures = textures;
        _ui = new UIRenderer(backend, textures);
    }

    public IRenderBackend Backend => _backend;

    public void RenderFrame()
    {
        SceneObject.FindObjectsOfType(_cameras);
        _cameras.RemoveAll(static c => !c.IsActiveAndEnabled);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        SceneObject.FindObjectsOfType(_renderers);
        _renderers.RemoveAll(static r => !r.IsActiveAndEnabled);
        _visible.Clear();

        var clear = _cameras.FirstOrDefault(c => c.Clear == CameraClear.ColorAndDepth)?.BackgroundColor ?? Color.Black;
        _backend.BeginFrame(clear);
        DrawCameras(overUI: false);
        _ui.Draw();
        DrawCameras(overUI: true);
        _backend.EndFrame();
        ReportVisibility();
    }

    void DrawCameras(bool overUI)
    {
        foreach (var camera in _cameras)
        {
            if (camera.OverUI != overUI) continue;
            var view = camera.View;
            _backend.BeginCamera(view);
            DrawRenderers(camera, view);
            _backend.EndCamera();
            RunImageEffects(camera, view);
        }
    }

    void DrawRenderers(Camera camera, CameraView view)
    {
        var pixels = view.PixelViewport(_backend.Width, _backend.Height);
        var viewProjection = view.ViewMatrix() * view.ProjectionMatrix(pixels.Height > 0 ? pixels.Width / pixels.Height : 1f);
        _queue.Clear();
        foreach (var renderer in _renderers)
        {
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            if (renderer.MeshToDraw(out var world) is not { } mesh || !InView(renderer, viewProjection)) continue;
            _visible.Add(renderer);
            _queue.Add((renderer, mesh, world, Vector3.DistanceSquared(world.Translation, view.Position)));
        }
        _queue.Sort((a, b) =>
        {
            int qa = Queue(a.Renderer), qb = Queue(b.Renderer);
            if (qa != qb) return qa.CompareTo(qb);
            return qa >= Material.TransparentQueue ? b.Distance.CompareTo(a.Distance) : 0;
        });
        foreach (var (renderer, mesh, world, _) in _queue)
            foreach (var material in renderer.DrawnMaterials)
            {
                try { _backend.DrawMesh(mesh, material, world, material.MainTexture == null && material.MainTexture2D is { } image ? _textures.Get(image) : null); }
                catch (InvalidOperationException e) { Log.Error($"'{renderer.SceneObject.Name}' cannot be drawn: {e.Message}"); }
            }
    }

    void RunImageEffects(Camera camera, CameraView view)
    {
        var effects = camera.ImageEffects;
        if (effects.Count == 0) return;
        var viewport = view.PixelViewport(_backend.Width, _backend.Height);
        for (int i = 0; i < effects.Count; i++)
        {
            try { effects[i].RenderImage(_backend, viewport); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"image effect on '{camera.SceneObject.Name}' failed: {e.Message}");
            }
        }
    }

    static int Queue(Renderer renderer) => renderer.DrawnMaterials is [var first, ..] ? first.RenderQueue : Material.GeometryQueue;

    /// <summary>Whether the renderer's world box reaches into the camera's view volume.</summary>
    static bool InView(Renderer renderer, Matrix4x4 viewProjection)
    {
        if (!renderer.WorldBounds(out var min, out var max)) return false;
        int outside = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            int mask = 0;
            if (c.X < -c.W) mask |= 1;
            if (c.X > c.W) mask |= 2;
            if (c.Y < -c.W) mask |= 4;
            if (c.Y > c.W) mask |= 8;
            if (c.Z < 0) mask |= 16;
            if (c.Z > c.W) mask |= 32;
            outside &= mask;
            if (outside == 0) return true;
        }
        return false;
    }

    void ReportVisibility()
    {
        foreach (var renderer in _wasVisible)
            if (!_visible.Contains(renderer))
            {
                renderer.IsVisible = false;
                if (!renderer.IsDestroyed && !renderer.SceneObject.IsDestroyed) renderer.SendMessage("OnBecameInvisible");
            }
        foreach (var renderer in _visible)
            if (!_wasVisible.Contains(renderer))
            {
                renderer.IsVisible = true;
                renderer.SendMessage("OnBecameVisible");
            }
        _wasVisible.Clear();
        _wasVisible.UnionWith(_visible);
    }
}
