using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Physics;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

// Engine types that the resource managers and script-driven components hand to the scripts.
[assembly: LuaBindType(typeof(AssetBundle), typeof(AssetBundleCreateRequest), typeof(Template), typeof(Texture2D), typeof(AudioClip),
    typeof(VideoClip), typeof(Camera), typeof(Collider), typeof(Collision), typeof(Material), typeof(Shader))]
