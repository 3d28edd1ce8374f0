using Zendrel.Lua;

namespace Zendrel;

/// <summary>What drives the loading screen's progress bar each frame.</summary>
[LuaBind]
public enum LoadingProgressType
{
    None = 0,
    Update = 1,
    DownloadingZip = 2,
    Panel = 3,
    Extract = 4,
    GameLoading = 5,
}
