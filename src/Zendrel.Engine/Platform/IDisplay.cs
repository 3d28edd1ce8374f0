namespace Zendrel.Engine.Platform;

/// <summary>The surface the player is shown on: a window, or the headless backend's image.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
    void SetTitle(string title);
}
