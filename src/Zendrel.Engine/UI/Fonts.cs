using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.UI;

/// <summary>The font that UI text uses unless a widget names its own.</summary>
public static class Fonts
{
    public static Font? Default { get; set; }
}
