using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>The assets the first scene names: the demo font, the loading atlas and the backdrop (drawn on first use).</summary>
public sealed class FirstSceneAssets(Font font) : ITemplateAssets
{
    Atlas? _atlas;
    Texture2D? _backdrop;

    public object? Find(string name, Type type)
    {
        if (type == typeof(Font)) return name == font.Name ? font : null;
        if (type == typeof(Atlas)) return name == LoadingArt.AtlasName ? _atlas ??= LoadingArt.CreateAtlas() : null;
        if (type == typeof(Texture2D)) return name == LoadingArt.BackdropName ? _backdrop ??= LoadingArt.CreateBackdrop() : null;
        return null;
    }
}
