using Zendrel.Engine.Rendering;

namespace Zendrel.Engine.Tests;

/// <summary>
/// The one real 1280x720 window of the window tests, open until the process ends: opening and closing windows again
/// and again in one process can leave the GL driver's entry points stale (a crash in the next InitWindow).
/// </summary>
public static class SharedWindow
{
    private static readonly Lock WindowLock = new();
    private static RaylibBackend? _window;
    private static string? _windowProblem;

    /// <summary>The window titled <paramref name="title"/>; skips the test when there is no display.</summary>
    public static RaylibBackend Get(string title)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        lock (WindowLock)
        {
            if (_window is null && _windowProblem is null && !RaylibBackend.TryOpen(title, out _window, out var problem)) _windowProblem = problem;
        }
        Skip.If(_window is null, _windowProblem);
        _window.SetTitle(title);
        return _window;
    }
}
