namespace Zendrel.Engine.Audio;

/// <summary>Where recordings come from: the microphone, or a sound file standing in for it.</summary>
public interface IAudioCapture : IDisposable
{
    /// <summary>Starts a mono recording at <paramref name="rate"/> Hz that keeps at most <paramref name="maxSamples"/>
    /// samples; false, with the reason, when there is nothing to record from.</summary>
    bool Start(int rate, int maxSamples, out string problem);

    /// <summary>Ends the recording: its samples, -1 to 1; none when nothing was recording.</summary>
    float[] Stop();

    /// <summary>Ends the recording and drops it.</summary>
    void Cancel();
}
