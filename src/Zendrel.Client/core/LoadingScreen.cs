using Zendrel.Engine;

namespace Zendrel;

/// <summary>What the resource and panel managers ask of the loading screen.</summary>
public interface ILoadingScreen
{
    void SetLoadingTips(SceneObject tips);
    void SetReLoaderTips(SceneObject countdown);
    void ResetProgressValue();
    void ShowLoading(bool show, int progressType, bool showLogo);
    void ShowGameLoading(bool show, int progressType);
    void ShowLoadingTips(bool show, string tips);
}

/// <summary>
/// The hook through which the resource and panel managers reach the loading screen: the loading manager sets
/// <see cref="Current"/> when it starts; while none is set the calls do nothing.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Progress types of the loading screen.</summary>
    public const int None = 0, Panel = 3, GameLoading = 5;

    public static ILoadingScreen? Current { get; set; }
}
