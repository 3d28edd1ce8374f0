using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>The assets the first scene names: the demo font, the loading atlas and the backdrop (painted by <paramref name="art"/>,
/// started before the window opens).</summary>
public sealed class FirstSceneAssets(Font font, Task<LoadingArtwork> art) : ITemplateAssets
{
    public object? Find(string name, Type type)
    {
        if (type == typeof(Font)) return name == font.Name ? font : null;
        if (type == typeof(Atlas)) return name == LoadingArt.AtlasName ? Painted().Atlas : null;
        if (type == typeof(Texture2D)) return name == LoadingArt.BackdropName ? Painted().Backdrop : null;
        return null;
    }

    // Joins the painting: CPU work begun before the window opened, normally done by now.
    LoadingArtwork Painted() => art.GetAwaiter().GetResult();
}
