/*
 * Starts the built player as a separate process, waits for a line that shows how far it has come,
 * sends it a POSIX signal and judges the exit code and the printed output. One signal must lead to
 * an orderly stop with code 0, headless or in a window; a second SIGINT during that stop must end
 * the process at once.
 */
using System.Diagnostics;

namespace Zendrel.E2E.Tests;

/// <summary>Ctrl+C and SIGTERM end a running player as its window's close button does.</summary>
public class StopSignalTests
{
    const int SigInt = 2, SigTerm = 15;

    /// <summary>Time from the signal to the process's end allowed here: the orderly stop, with a wide margin.</summary>
    static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Each pair is a signal and whether the player opens a window, which gives both signals in
    /// both modes.
    /// </summary>
    public static TheoryData<int, bool> Signals => new() { { SigInt, false }, { SigTerm, false }, { SigInt, true }, { SigTerm, true } };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void A_signal_stops_the_running_player_in_order_with_exit_code_0(int signal, bool window)
    {
        // Windowed cases need a display server, so they are reported as skipped when DISPLAY is
        // unset or empty.
        Skip.If(window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var player = RunningPlayer.Start(window ? ["--data", data] : ["--headless", "--data", data], withDisplay: window);
        // Signalling only after the hall is drawn makes the stop cover a fully started player.
        player.WaitForOutput("hall drawn ");

        var watch = Stopwatch.StartNew();
        player.Signal(signal);
        var exit = player.WaitForExit(StopLimit);

        Assert.True(exit != null, $"still running {StopLimit.TotalSeconds} s after the signal:\n{player.Output}\n{player.Error}");
        Assert.True(exit == 0, $"exit code {exit}:\n{player.Error}");
        Assert.Contains("zendrel: stopping (" + (signal == SigInt ? "SIGINT" : "SIGTERM") + ")", player.Error);
        DefaultRunTests.AssertInOrder(player.Output, ["~GameManager was destroyed", "embedded platform stopped"]);
        // The data folder itself stays until the temp folder is disposed, so a missing run folder
        // is the player's own doing.
        Assert.False(Directory.Exists(Path.Combine(data, "run")), "this run's folder is removed at the stop");
        Assert.True(watch.Elapsed < StopLimit);
    }

    [Fact]
    public void A_second_ctrl_c_ends_the_player_at_once()
    {
        using var temp = new TempFolder();
        using var player = RunningPlayer.Start(["--headless", "--data", temp.File("data")], withDisplay: false);
        player.WaitForOutput("embedded platform started");

        player.Signal(SigInt);
        // The second signal must arrive after the first was noticed. An early exit also ends the
        // wait, so it does not run to the 20 s limit.
        WaitFor(() => player.Error.Contains("zendrel: stopping (SIGINT)", StringComparison.Ordinal) || player.HasExited);
        player.Signal(SigInt);
        var exit = player.WaitForExit(StopLimit);

        // Ended by the signal itself: 128 + 2.
        Assert.True(exit == 130, $"exit code {exit}:\n{player.Error}");
    }

    static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > StopLimit) throw new TimeoutException("not within " + StopLimit);
            Thread.Sleep(10);
        }
    }
}
