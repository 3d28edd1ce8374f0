/*
 * Records mono sound from a capture device into a list of floats. Start opens and configures the
 * device, then launches a thread running Read, which appends samples until it is told to stop,
 * reaches the cap or meets an error it cannot recover from. Stop and Cancel both go through End,
 * which signals that thread, waits for it and closes the device; Stop then hands out the samples,
 * while Cancel drops them.
 */
using System.Runtime.InteropServices;

namespace Zendrel.Engine.Audio;

/// <summary>
/// The microphone through ALSA (libasound): 16-bit mono at the asked rate, read on a thread of its own in
/// non-blocking mode so a stop never waits on the device. Where there is no ALSA or no capture device, Start says so.
/// </summary>
public sealed unsafe partial class AlsaCapture(string device = "default") : IAudioCapture
{
    const string Library = "libasound.so.2";
    const int StreamCapture = 1, NonBlocking = 1, FormatS16Le = 2, AccessInterleaved = 3;
    /// <summary>
    /// Negated EAGAIN on Linux: a non-blocking read found no frames ready yet.
    /// </summary>
    const int Again = -11;
    const uint LatencyMicroseconds = 200_000;
    const int ChunkFrames = 400;
    static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(2);

    nint _pcm;
    Thread? _reader;
    /// <summary>
    /// Volatile because the caller's thread sets it while the loop in Read polls it.
    /// </summary>
    volatile bool _stopping;
    List<float> _samples = [];
    int _maxSamples;
    string _failure = "";

    public bool Start(int rate, int maxSamples, out string problem)
    {
        // Ends a running recording before its fields are reused; its samples are lost even if this
        // start then fails.
        Cancel();
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out _))
        {
            problem = "no ALSA library (" + Library + ") on this system";
            return false;
        }
        AlsaErrors.Silence();
        nint pcm;
        int error = snd_pcm_open(&pcm, device, StreamCapture, NonBlocking);
        if (error < 0)
        {
            problem = "no capture device '" + device + "': " + ErrorText(error);
            return false;
        }
        error = snd_pcm_set_params(pcm, FormatS16Le, AccessInterleaved, 1, (uint)rate, 1, LatencyMicroseconds);
        if (error < 0)
        {
            snd_pcm_close(pcm);
            problem = "the capture device '" + device + "' cannot record 16-bit mono at " + rate + " Hz: " + ErrorText(error);
            return false;
        }
        snd_pcm_start(pcm);
        _pcm = pcm;
        // Reserves four seconds at most, 64000 slots at 16000 Hz; a longer recording grows the
        // list.
        _samples = new List<float>(Math.Min(maxSamples, rate * 4));
        _maxSamples = maxSamples;
        _failure = "";
        _stopping = false;
        _reader = new Thread(Read) { IsBackground = true, Name = "ALSA capture" };
        _reader.Start();
        problem = "";
        return true;
    }

    public float[] Stop()
    {
        if (!End()) return [];
        // A failure midway is logged here, and the samples read before it are still returned.
        if (_failure.Length > 0) Log.Warning("recording: " + _failure);
        return [.. _samples];
    }

    public void Cancel()
    {
        End();
        _samples = [];
    }

    public void Dispose() => Cancel();

    /// <summary>Stops the reader and closes the device; false when nothing was recording.</summary>
    bool End()
    {
        // The field stays set after Read returns by itself at the cap or on an error, so the
        // device still gets closed below.
        if (_reader == null) return false;
        _stopping = true;
        if (!_reader.Join(StopPatience)) Log.Warning("recording: the capture thread did not stop in time");
        _reader = null;
        snd_pcm_close(_pcm);
        _pcm = 0;
        return true;
    }

    void Read()
    {
        var chunk = new short[ChunkFrames];
        while (!_stopping)
        {
            // The 50 ms timeout brings the loop back to the stop flag even when no sound arrives.
            snd_pcm_wait(_pcm, 50);
            nint read;
            fixed (short* buffer = chunk) read = snd_pcm_readi(_pcm, buffer, ChunkFrames);
            if (read == Again) continue;
            if (read < 0)
            {
                // A recovered stream, such as after an overrun, goes on recording into the same
                // list.
                if (snd_pcm_recover(_pcm, (int)read, 1) >= 0) continue;
                _failure = ErrorText((int)read);
                return;
            }
            // Scales to -1 up to just below 1: -32768 gives -1 and 16384 gives 0.5. The cap can
            // cut a chunk short.
            for (int i = 0; i < read && _samples.Count < _maxSamples; i++) _samples.Add(chunk[i] / 32768f);
            if (_samples.Count >= _maxSamples) return;
        }
    }

    static string ErrorText(int error) => Marshal.PtrToStringUTF8(snd_strerror(error)) ?? ("error " + error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(nint* pcm, string name, int stream, int mode);

    [LibraryImport(Library)]
    private static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latency);

    [LibraryImport(Library)]
    private static partial int snd_pcm_start(nint pcm);

    [LibraryImport(Library)]
    private static partial int snd_pcm_wait(nint pcm, int timeout);

    [LibraryImport(Library)]
    private static partial nint snd_pcm_readi(nint pcm, short* buffer, nuint frames);

    [LibraryImport(Library)]
    private static partial int snd_pcm_recover(nint pcm, int error, int silent);

    [LibraryImport(Library)]
    private static partial int snd_pcm_close(nint pcm);

    [LibraryImport(Library)]
    private static partial nint snd_strerror(int error);
}
