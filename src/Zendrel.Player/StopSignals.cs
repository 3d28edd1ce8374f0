using System.Runtime.InteropServices;

namespace Zendrel.Player;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the run as the window's close button does: the first asks the run to stop; a
/// second Ctrl+C ends the process at once, and so does a stop that has not finished within <see cref="Grace"/>.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>Exit code of a process ended because its orderly stop took longer than <see cref="Grace"/>.</summary>
    public const int StopTooSlowExitCode = 4;

    /// <summary>How long an orderly stop may take before the process is ended anyway.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    readonly PosixSignalRegistration[] registrations;
    readonly Lock gate = new();
    Action? onStop;
    Timer? tooSlow;
    int signals;

    StopSignals() =>
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];

    /// <summary>Listens from now on; a signal before <see cref="OnStop"/> is kept until then.</summary>
    public static StopSignals Listen() => new();

    /// <summary>True once a stop was asked for.</summary>
    public bool StopRequested => Volatile.Read(ref signals) > 0;

    /// <summary>Runs <paramref name="stop"/> (on the signal's thread) at the first signal, or now when one came already.</summary>
    public void OnStop(Action stop)
    {
        lock (gate)
        {
            onStop = stop;
            if (!StopRequested) return;
        }
        stop();
    }

    void OnSignal(PosixSignalContext context)
    {
        var count = Interlocked.Increment(ref signals);
        if (count > 1)
        {
            // A second Ctrl+C: the default action ends the process now.
            context.Cancel = context.Signal != PosixSignal.SIGINT;
            return;
        }
        context.Cancel = true;
        Console.Error.WriteLine($"zendrel: stopping ({context.Signal}); press Ctrl+C again to end at once");
        tooSlow = new Timer(_ => EndTooSlow(), null, Grace, Timeout.InfiniteTimeSpan);
        Action? stop;
        lock (gate) stop = onStop;
        stop?.Invoke();
    }

    static void EndTooSlow()
    {
        Console.Error.WriteLine($"zendrel: the stop did not finish within {Grace.TotalSeconds:0} s; ending now");
        Environment.Exit(StopTooSlowExitCode);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        tooSlow?.Dispose();
    }
}
