/*
 * Stands in for live capture by serving a decoded sound file as the recording. Start does the
 * work: it decodes the file, mixes it to mono, resamples it and stores the result in _recording.
 * Stop hands that array over and clears the field, so a second Stop without a new Start returns an
 * empty array.
 */
namespace Zendrel.Engine.Audio;

/// <summary>A sound file in the place of the microphone: every recording is the file, mixed to mono and resampled.</summary>
public sealed class WavFileCapture(string path) : IAudioCapture
{
    float[]? _recording;

    public bool Start(int rate, int maxSamples, out string problem)
    {
        try
        {
            // The file is read again on each Start, so a changed file takes effect at the next
            // recording.
            var clip = AudioClip.Decode(File.ReadAllBytes(path), Path.GetFileName(path));
            _recording = Resample(Mono(clip), clip.Frequency, rate, maxSamples);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            _recording = null;
            problem = path + ": " + e.Message;
            return false;
        }
    }

    public float[] Stop()
    {
        var recording = _recording ?? [];
        _recording = null;
        return recording;
    }

    public void Cancel() => _recording = null;

    public void Dispose() => _recording = null;

    /// <summary>
    /// A mono clip's own array is returned uncopied; Resample then copies, so the recording never
    /// shares the clip's data.
    /// </summary>
    static float[] Mono(AudioClip clip)
    {
        if (clip.Channels == 1) return clip.Data;
        var mono = new float[clip.Samples];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < clip.Channels; c++) sum += clip.Data[i * clip.Channels + c];
            mono[i] = sum / clip.Channels;
        }
        return mono;
    }

    /// <summary>Linear interpolation from one rate to another, cut at <paramref name="maxSamples"/>.</summary>
    static float[] Resample(float[] samples, int from, int to, int maxSamples)
    {
        // The product is taken as long because samples times rate can exceed int. 48000 samples
        // from 48000 to 16000 Hz give 16000.
        var count = (int)Math.Min((long)samples.Length * to / from, maxSamples);
        if (from == to) return samples.AsSpan(0, count).ToArray();
        var output = new float[count];
        for (int i = 0; i < count; i++)
        {
            double at = (double)i * from / to;
            int left = (int)at;
            // The last sample has no right neighbour, so it is blended with itself.
            int right = Math.Min(left + 1, samples.Length - 1);
            float t = (float)(at - left);
            output[i] = samples[left] * (1 - t) + samples[right] * t;
        }
        return output;
    }
}
