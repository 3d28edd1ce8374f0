namespace Zendrel.Engine.Rendering;

/// <summary>Draws one frame; the frame loop calls it once per frame in its drawing phase.</summary>
public interface IFrameRenderer
{
    void RenderFrame();
}
