/*
 * Minimizes and restores a fake window between frames to check that pause and resume reach the
 * game module's OnApplicationPause, and not the chat or Z module's.
 */
namespace Zendrel.Client.Tests;

public class LinkPauseTests
{
    [Fact]
    public void Pause_and_resume_reach_the_game_scripts_only()
    {
        var window = new Window();
        using var host = new LinkHost(window);
        _ = (host.Game, host.Chat, host.Z);
        // One frame runs with the window open, so minimizing it afterwards counts as a change.
        host.Client.Step();

        window.IsMinimized = true;
        host.Client.Step();
        window.IsMinimized = false;
        host.Client.Step();

        Assert.Equal(["NetGServer.OnApplicationPause true", "NetGServer.OnApplicationPause false"], host.Calls);
    }

    sealed class Window : Zendrel.Engine.Platform.IDisplay
    {
        public int Width => 1280;
        public int Height => 720;
        public bool IsFocused => true;
        public bool IsMinimized { get; set; }
        public bool CloseRequested => false;
        public void SetTitle(string title) { }
    }
}
