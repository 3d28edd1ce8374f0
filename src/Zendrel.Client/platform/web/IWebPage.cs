using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>A web page drawn off screen for the window: its frames, its messages, and the input it is given (page pixels).</summary>
public interface IWebPage : IDisposable
{
    /// <summary>True once the page can no longer be shown (its browser ended or never started).</summary>
    bool IsGone { get; }

    void Navigate(string url);

    /// <summary>The page's size in pixels.</summary>
    void Resize(int width, int height);

    void MousePressed(float x, float y);
    void MouseReleased(float x, float y);
    void MouseMoved(float x, float y, bool pressed);
    void Wheel(float x, float y, float deltaY);
    void InsertText(string text);
    void KeyPressed(Key key);

    /// <summary>The newest frame drawn since the last call; null when there is none.</summary>
    Image? TakeFrame();

    /// <summary>The next message the page posted (window.zendrel.postMessage).</summary>
    bool TryTakeMessage(out string message);

    /// <summary>The next line the page wrote to its console, and where it was written (the script's address).</summary>
    bool TryTakeConsoleMessage(out string message, out string source);
}
