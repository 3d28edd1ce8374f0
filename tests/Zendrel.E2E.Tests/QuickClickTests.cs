/*
 * Checks that a press and release arriving within one poll of the window still count as a click.
 * The test opens a real window, shows the system box with two callbacks that record their names,
 * and has xdotool click the close button while no frame runs. The frames stepped afterwards must
 * deliver that click exactly once. Without a display, xdotool or a window the test is skipped.
 */
using System.Diagnostics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.E2E.Tests;

/// <summary>Real clicks from the X server (xdotool) on the first scene in a window, read through the window's own input.</summary>
[Collection(InProcessPlayerCollection.Name)]
public class QuickClickTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void A_click_pressed_and_released_between_two_frames_presses_the_button()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "xdotool is not installed");
        const string Title = "quick click test";
        Skip.IfNot(RaylibBackend.TryOpen(Title, out var window, out var problem), problem);
        using var backend = window!;
        Assert.True(backend.Input.QueuesEvents, "the window's presses are hooked");
        using var session = new FirstSceneSession(backend, backend.Input);
        var answers = new List<string>();
        session.Loading.ShowSystemBox("quick click", () => answers.Add("ok"), () => answers.Add("close"));
        // The box needs some frames to be laid out before its button's position is read.
        session.Step(3);

        var button = session.Root.Transform.Find("SystemBox/Button_Close")!;
        // Goes from design units to window pixels, since xdotool is given coordinates relative to
        // the window its search found.
        var at = session.Root.ToScreen(session.Root.DesignPosition(button), Screen.Width, Screen.Height);
        // The frame loop waits while xdotool moves, presses and releases, so all of it reaches the window in one poll.
        Xdotool("search", "--sync", "--name", Title, "mousemove", "--window", "%1", ((int)at.X).ToString(), ((int)at.Y).ToString(), "click", "1");
        session.Step(3);

        // Comparing the whole list rules out a second "close" as well as a stray "ok".
        Assert.Equal(["close"], answers);
        Assert.False(session.Root.Transform.Find("SystemBox")!.SceneObject.ActiveSelf, "the box closed");
    }

    static void Xdotool(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        // Reading starts before the wait, so a full error pipe cannot keep xdotool from exiting.
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill();
            throw new TimeoutException("xdotool did not finish within " + Limit);
        }
        Assert.True(process.ExitCode == 0, "xdotool failed: " + error.Result);
    }
}
