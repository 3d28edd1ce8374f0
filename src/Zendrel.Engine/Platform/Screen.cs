using Zendrel.Engine.Platform;

namespace Zendrel.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The display of the running host; headless hosts report the requested (default 1280x720) size.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static ScreenState State => EngineHost.Require().Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static float Dpi => EngineHost.Require().Options.Dpi;

    /// <summary>Seconds of inactivity before the device may sleep; <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    public static bool FullScreen => State.RequestedFullScreen;

    /// <summary>Records the wanted window size; the window applies it, a headless host reports it as its size.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        State.RequestedWidth = width;
        State.RequestedHeight = height;
        State.RequestedFullScreen = fullScreen;
    }

    public static (int Width, int Height, bool FullScreen) RequestedResolution =>
        (State.RequestedWidth, State.RequestedHeight, State.RequestedFullScreen);
}

internal sealed class ScreenState(IDisplay? display)
{
    public int RequestedWidth = 1280;
    public int RequestedHeight = 720;
    public bool RequestedFullScreen;
    public int SleepTimeout = Screen.SystemSetting;
    public ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;

    public int Width => display?.Width ?? RequestedWidth;
    public int Height => display?.Height ?? RequestedHeight;
    public bool IsFocused => display?.IsFocused ?? true;
}
