using Zendrel.Engine.Rendering;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Audio;

/// <summary>Decodes MPEG audio (MP3) whole, through raylib's decoder (no audio device needed).</summary>
public static unsafe class Mp3Decoder
{
    /// <summary>An ID3 tag, or the sync word of an MPEG audio frame of layer I, II or III.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> data) =>
        data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)
        || data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0 && (data[1] & 0x06) != 0;

    public static AudioClip Decode(byte[] data, string name)
    {
        if (!IsMp3(data)) throw new FormatException("not an MP3 file");
        var wave = RaylibTraceLog.Silent(() => Rl.Raylib.LoadWaveFromMemory(".mp3", data));
        try
        {
            if (!Rl.Raylib.IsWaveValid(wave)) throw new FormatException("damaged MP3 data: no audio frame could be decoded");
            var output = new float[checked((int)(wave.SampleCount * wave.Channels))];
            var samples = Rl.Raylib.LoadWaveSamples(wave);
            try { new ReadOnlySpan<float>(samples, output.Length).CopyTo(output); }
            finally { Rl.Raylib.UnloadWaveSamples(samples); }
            return new AudioClip(name, (int)wave.Channels, (int)wave.SampleRate, output);
        }
        finally
        {
            Rl.Raylib.UnloadWave(wave);
        }
    }
}
