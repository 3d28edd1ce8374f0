using Zendrel.Engine.UI;

namespace Zendrel.Engine.Rendering;

/// <summary>Draws the scene each frame: the cameras' views in order of depth, then the UI roots on top.</summary>
public sealed class SceneRenderer(IRenderBackend backend) : IFrameRenderer
{
    readonly List<Camera> _cameras = [];
    readonly UIRenderer _ui = new(backend);

    public IRenderBackend Backend => backend;

    public void RenderFrame()
    {
        _cameras.Clear();
        _cameras.AddRange(SceneObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled));
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));

        var clear = _cameras.FirstOrDefault(c => c.Clear == CameraClear.ColorAndDepth)?.BackgroundColor ?? Color.Black;
        backend.BeginFrame(clear);
        foreach (var camera in _cameras)
        {
            backend.BeginCamera(camera.View);
            backend.EndCamera();
        }
        _ui.Draw();
        backend.EndFrame();
    }
}
