using Zendrel.Engine.Audio;

namespace Zendrel.Client.Tests;

/// <summary>Test sounds: a sine tone, as a clip or as a WAV file standing in for the microphone.</summary>
public static class VoiceTone
{
    public static float[] Sine(float seconds, int rate, float hertz, int channels = 1)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * hertz * i / rate);
        return samples;
    }

    /// <summary>A 16-bit WAV file of the tone in a fresh temporary folder.</summary>
    public static string WavFile(float seconds, int rate = 22050, float hertz = 440, int channels = 2)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("zendrel-voice-").FullName, "microphone.wav");
        File.WriteAllBytes(path, WavDecoder.Encode16(new AudioClip("tone", channels, rate, Sine(seconds, rate, hertz, channels))));
        return path;
    }

    /// <summary>A voice message as a recorder makes it: the tone in IMA ADPCM at the recorder's rate.</summary>
    public static byte[] Message(float seconds, float hertz = 440) => ImaAdpcm.Encode(Sine(seconds, DesktopVoice.Rate, hertz), DesktopVoice.Rate);

    /// <summary>The strength of <paramref name="hertz"/> in the samples, 0 to about 1 for a full-scale sine.</summary>
    public static double Strength(ReadOnlySpan<float> samples, int rate, float hertz)
    {
        double re = 0, im = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            var angle = 2 * Math.PI * hertz * i / rate;
            re += samples[i] * Math.Cos(angle);
            im += samples[i] * Math.Sin(angle);
        }
        return 2 * Math.Sqrt(re * re + im * im) / samples.Length;
    }
}
