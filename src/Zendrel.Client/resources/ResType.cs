using Zendrel.Lua;

namespace Zendrel;

/// <summary>The kind of asset a bundle request asks for.</summary>
[LuaBind]
public enum ResType
{
    Template = 0,
    Texture = 1,
    AudioClip = 2,
    VideoClip = 3,
}
