using Zendrel.Engine;

namespace Zendrel;

/// <summary>
/// The loading manager's screens as the resource, panel and log managers drive them. A part the scene does not
/// provide is logged as a warning: a panel still loads without its loading screen.
/// </summary>
internal static class LoadingScreen
{
    public static void SetLoadingTips(SceneObject tips) => Do(m => m.SetLoadingTips(tips));
    public static void SetReLoaderTips(SceneObject countdown) => Do(m => m.SetReLoaderTips(countdown));
    public static void ResetProgressValue() => Do(m => m.ResetProgressValue());
    public static void ShowLoading(bool show, LoadingProgressType type, bool showLogo) => Do(m => m.ShowLoading(show, type, showLogo));
    public static void ShowGameLoading(bool show, LoadingProgressType type) => Do(m => m.ShowGameLoading(show, type));
    public static void ShowLoadingTips(bool show, string tips) => Do(m => m.ShowLoadingTips(show, tips));
    public static void ShowMsgTips(string tips) => Do(m => m.ShowMsgTips(tips));

    static void Do(Action<LoadingManager> call)
    {
        if (LoadingManager.Instance is not { } manager) return;
        try
        {
            call(manager);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("loading screen: " + e.Message);
        }
    }
}
