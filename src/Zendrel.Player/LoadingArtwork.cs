using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>The loading screen's drawn art: the atlas of frames and the backdrop, painted together.</summary>
public sealed record LoadingArtwork(Atlas Atlas, Texture2D Backdrop)
{
    /// <summary>Paints the art on a pool thread (some 100 ms of CPU), so that it is ready by the time the window is open.
    /// The textures belong to no backend until drawn, so painting them off the main thread is safe.</summary>
    public static Task<LoadingArtwork> PaintAsync() =>
        Task.Run(() => new LoadingArtwork(LoadingArt.CreateAtlas(), LoadingArt.CreateBackdrop()));
}
