namespace Zendrel.Engine;

/// <summary>Frame timing of the running host.</summary>
public static class Time
{
    private static FrameTime Current => EngineHost.Require().FrameTime;

    /// <summary>Scaled seconds since the last frame; the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime => Current.InFixedStep ? Current.FixedDeltaTime : Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the host started, at the start of this frame.</summary>
    public static float TimeSinceStart => (float)Current.Time;
    public static float UnscaledTime => (float)Current.UnscaledTime;
    public static int FrameCount => Current.FrameCount;
    public static float RealtimeSinceStartup => (float)EngineHost.Require().RealtimeSinceStartup;

    public static float FixedDeltaTime
    {
        get => Current.FixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Current.FixedDeltaTime = value;
        }
    }

    public static float TimeScale
    {
        get => Current.TimeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Current.TimeScale = value;
        }
    }
}

/// <summary>The host's timing state behind <see cref="Time"/>.</summary>
internal sealed class FrameTime
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double Time;
    public double UnscaledTime;
    public int FrameCount;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public bool InFixedStep;
}
