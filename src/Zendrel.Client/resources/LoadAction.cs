using Zendrel.Engine;
using Zendrel.Engine.Audio;
using Zendrel.Engine.Bundles;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>One request waiting for a bundle load: the callback of the kind it asked for and an optional script function.</summary>
public sealed class LoadAction
{
    public Action<Texture2D?>? onTextureAction;
    public Action<Template?>? onGameObjectAction;
    public Action<AudioClip?>? onAudioAction;
    public Action<VideoClip?>? onVideoAction;
    public Action<AssetBundle?>? onBundleAction;
    public LuaFunction? mFunc;

    /// <summary>An action holding <paramref name="callback"/> in the slot of kind T; a kind outside the five is logged and left empty.</summary>
    public static LoadAction For<T>(Action<T?>? callback) where T : class
    {
        var action = new LoadAction();
        switch (callback)
        {
            case null: break;
            case Action<Texture2D?> texture: action.onTextureAction = texture; break;
            case Action<Template?> template: action.onGameObjectAction = template; break;
            case Action<AudioClip?> audio: action.onAudioAction = audio; break;
            case Action<VideoClip?> video: action.onVideoAction = video; break;
            case Action<AssetBundle?> bundle: action.onBundleAction = bundle; break;
            default: Log.Warning("未处理的类型 " + typeof(T).Name); break;
        }
        return action;
    }

    public void SetLuaFun(LuaFunction? func) => mFunc = func;

    /// <summary>Calls every set callback with the asset when it is of that callback's kind (none otherwise), then the script function once.</summary>
    public void Complete(object? asset)
    {
        onTextureAction?.Invoke(asset as Texture2D);
        onGameObjectAction?.Invoke(asset as Template);
        onAudioAction?.Invoke(asset as AudioClip);
        onVideoAction?.Invoke(asset as VideoClip);
        onBundleAction?.Invoke(asset as AssetBundle);
        var func = mFunc;
        mFunc = null;
        if (func == null) return;
        using (func) func.Invoke(asset);
    }
}
