using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;
using Zendrel.Lua;

namespace Zendrel;

public partial class ResourceManager
{
    const string LoadingTipsBundle = "Prefabs/LoadingTips.unity3d";
    const string ReLoaderTipsBundle = "Prefabs/ReLoaderTips.unity3d";

    /// <summary>Installs the tip line and the countdown box in the loading screen, then calls func. The two bundles
    /// are neither cached nor unloaded; a missing or damaged one is logged and skipped.</summary>
    [LuaHide]
    public IEnumerator LoadShareAssets(System.Action? func)
    {
        yield return EncryptAB(Util.DataPath + LoadingTipsBundle, bundle =>
        {
            if (CopyMainAsset(bundle) is { } tips) LoadingScreen.SetLoadingTips(tips);
        });
        yield return EncryptAB(Util.DataPath + ReLoaderTipsBundle, bundle =>
        {
            if (CopyMainAsset(bundle) is { } countdown) LoadingScreen.SetReLoaderTips(countdown);
        });
        func?.Invoke();
    }

    static SceneObject? CopyMainAsset(AssetBundle? bundle)
    {
        if (bundle == null) return null;
        var template = bundle.LoadAsset<Template>(bundle.Name);
        if (template == null) Log.Error("bundle '" + bundle.Source + "' holds no template '" + bundle.Name + "'");
        return Copy(template);
    }
}
