using System.Numerics;
using Zendrel.Engine.UI;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Draws the scene each frame: through the cameras in order of depth the renderers on their layers (by render
/// queue, transparent ones back to front, opaque ones by texture, else in scene order), then the UI roots, then the
/// cameras drawn over the UI. Cameras and renderers come from the host's registries of live ones, never from a walk of
/// the scene. Renderers seen by no camera any more get
/// OnBecameInvisible, newly seen ones OnBecameVisible.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    readonly IRenderBackend _backend;
    readonly List<Camera> _cameras = [];
    readonly List<Renderer> _renderers = [];
    readonly List<(Renderer Renderer, Mesh Mesh, Matrix4x4 World, float Distance, int Order)> _queue = [];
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
        var runtime = EngineHost.Require().Runtime;
        CopyInSceneOrder(runtime.Cameras.InSceneOrder(runtime.Scenes), _cameras);
        SortByDepth(_cameras);
        CopyInSceneOrder(runtime.Renderers.InSceneOrder(runtime.Scenes), _renderers);
        _visible.Clear();

        var clear = Color.Black;
        foreach (var camera in _cameras)
            if (camera.Clear == CameraClear.ColorAndDepth)
            {
                clear = camera.BackgroundColor;
                break;
            }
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

    static void CopyInSceneOrder<T>(IReadOnlyList<T> live, List<T> into)
    {
        into.Clear();
        for (int i = 0; i < live.Count; i++) into.Add(live[i]);
    }

    /// <summary>Insertion sort by depth: stable, so cameras of equal depth keep scene order.</summary>
    static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            int j = i - 1;
            for (; j >= 0 && cameras[j].Depth > camera.Depth; j--) cameras[j + 1] = cameras[j];
            cameras[j + 1] = camera;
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
            _queue.Add((renderer, mesh, world, Vector3.DistanceSquared(world.Translation, view.Position), _queue.Count));
        }
        _queue.Sort(static (a, b) =>
        {
            int qa = Queue(a.Renderer), qb = Queue(b.Renderer);
            if (qa != qb) return qa.CompareTo(qb);
            // Opaque meshes of one texture follow each other, so the window draws them in one go.
            int c = qa >= Material.TransparentQueue ? b.Distance.CompareTo(a.Distance) : TextureKey(a.Renderer).CompareTo(TextureKey(b.Renderer));
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        foreach (var (renderer, mesh, world, _, _) in _queue)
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

    static int TextureKey(Renderer renderer) =>
        renderer.DrawnMaterials is [var first, ..] ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode((object?)first.MainTexture2D ?? first.MainTexture) : 0;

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
        // Not UnionWith: it walks the set through the interface, boxing its enumerator every frame.
        foreach (var renderer in _visible) _wasVisible.Add(renderer);
    }
}
