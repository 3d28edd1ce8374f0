namespace Zendrel.Engine.Rendering;

/// <summary>The backend that textures made from assets belong to.</summary>
public static class Graphics
{
    static readonly HeadlessBackend Offscreen = new(1, 1);

    /// <summary>The running host's scene renderer backend; with none, a CPU backend that nothing draws.</summary>
    public static IRenderBackend Backend => EngineHost.Current?.Options.Renderer is SceneRenderer renderer ? renderer.Backend : Offscreen;
}
