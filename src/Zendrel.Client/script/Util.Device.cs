using System.Runtime.InteropServices;
using Zendrel.Engine;

namespace Zendrel;

public static partial class Util
{
    const string ScreenWidthPref = "AppScreenWidth";
    const string ScreenHeightPref = "AppScreenHeight";
    const int OrientationPortrait = 1;
    const int OrientationLandscapeLeft = 3;
    const string UndefinedOrientation = "未定义!";

    /// <summary>Collects native garbage, then the scripts' garbage when the script host is registered and open.</summary>
    public static void ClearMemory()
    {
        CollectNativeGarbage();
        var host = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (host?.getLuaState() is not null) host.LuaGC();
    }

    static void CollectNativeGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Sets the screen resolution and keeps it in the global settings and the preferences.</summary>
    public static void SetResolution(int width, int height, bool isFullScreen)
    {
        Screen.SetResolution(width, height, isFullScreen);
        AppConst.ScreenWidth = width;
        AppConst.ScreenHeight = height;
        Prefs.SetInt(ScreenWidthPref, width);
        Prefs.SetInt(ScreenHeightPref, height);
    }

    /// <summary>
    /// Sets the orientation (1 portrait .. 5 automatic, as the scripts number them); portrait and landscape-left
    /// also set the resolution from the stored screen size, any other value logs "未定义!".
    /// </summary>
    public static void SetScreenOrientation(int orientation, bool fullscreen)
    {
        if (orientation is >= 1 and <= 5) Screen.Orientation = (ScreenOrientation)(orientation - 1);
        switch (orientation)
        {
            case OrientationPortrait:
                Screen.SetResolution(AppConst.ScreenHeight, AppConst.ScreenWidth, fullscreen);
                break;
            case OrientationLandscapeLeft:
                Screen.SetResolution(AppConst.ScreenWidth, AppConst.ScreenHeight, fullscreen);
                break;
            default:
                Log(UndefinedOrientation);
                break;
        }
    }

    public static void SetScreenOrientationLeft() => Screen.Orientation = ScreenOrientation.LandscapeLeft;

    public static void SetQualityLevel(int level) => QualitySettings.SetLevel(level);

    /// <summary>The machine's product name where the system reports one, else the operating system and processor.</summary>
    public static string GetDeviceModel()
    {
        const string productName = "/sys/class/dmi/id/product_name";
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(productName) && File.ReadAllText(productName).Trim() is { Length: > 0 } name)
                return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;
    }

    /// <summary>Desktops do not vibrate; kept so scripts can call it everywhere.</summary>
    public static void Vibrate() { }

    public static void OpenURL(string url) => Application.OpenUrl(url);

    /// <summary>Stores value as a one-element string array of <see cref="PlayerPrefsX"/>.</summary>
    public static void SetStringArray(string key, string value) => PlayerPrefsX.SetStringArray(key, [value]);

    /// <summary>The first element of the string array stored under key.</summary>
    /// <exception cref="KeyNotFoundException">Nothing is stored under key.</exception>
    public static string GetStringArray(string key) =>
        PlayerPrefsX.HasKey(key)
            ? PlayerPrefsX.GetStringArray(key) is [var first, ..] ? first : ""
            : throw new KeyNotFoundException($"no preference is stored under '{key}'");
}
