/*
 * Keeps three name-to-object tables that the Add methods fill and the Get methods read, on a scene
 * object that survives scene changes. An entry stays until Clear or until another object with the
 * same name replaces it.
 */
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Fonts, atlases and textures by name, so that panels loaded later find those of the loading screen.</summary>
[LuaBind]
public class DynamicUILoad : Singleton<DynamicUILoad>
{
    /// <summary>
    /// Names are compared ordinally in all three tables, so case matters.
    /// </summary>
    readonly Dictionary<string, Font> mFontDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, Atlas> mAtlasDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> mUITextureDic = new(StringComparer.Ordinal);

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    public void AddFont(Font? font)
    {
        if (font != null) mFontDic[font.Name] = font;
    }

    public void AddAtlas(Atlas? atlas)
    {
        if (atlas != null) mAtlasDic[atlas.Name] = atlas;
    }

    public void AddTexture(Texture2D? texture)
    {
        if (texture != null) mUITextureDic[texture.Name] = texture;
    }

    /// <summary>
    /// An unknown name gives null, here and in the two lookups below, so callers must check the
    /// result.
    /// </summary>
    public Font? GetFont(string name) => mFontDic.GetValueOrDefault(name);

    public Atlas? GetAtlas(string name) => mAtlasDic.GetValueOrDefault(name);

    public Texture2D? GetTexture(string name) => mUITextureDic.GetValueOrDefault(name);

    /// <summary>
    /// Only empties the tables; the fonts, atlases and textures themselves are not destroyed here.
    /// </summary>
    public void Clear()
    {
        mFontDic.Clear();
        mAtlasDic.Clear();
        mUITextureDic.Clear();
    }
}
