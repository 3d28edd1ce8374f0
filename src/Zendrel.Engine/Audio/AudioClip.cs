namespace Zendrel.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples from -1 to 1 at <see cref="Frequency"/> frames a second.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, int frequency, float[] data)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"{channels} channels is not a sound");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (data.Length % channels != 0) throw new ArgumentException($"{data.Length} samples do not make whole frames of {channels} channels", nameof(data));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Data = data;
    }

    public string Name { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public float[] Data { get; }
    /// <summary>Sample frames (one sample per channel).</summary>
    public int Samples => Data.Length / Channels;
    public float Length => (float)Samples / Frequency;
    /// <summary>True once the bundle it came from was unloaded with its assets; it plays no more.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Decodes WAV (PCM 8, 16, 24, 32 bit or 32-bit float), Ogg Vorbis or MP3, told apart by their signatures.</summary>
    public static AudioClip Decode(byte[] data, string name)
    {
        if (WavDecoder.IsWav(data)) return WavDecoder.Decode(data, name);
        if (OggDecoder.IsOgg(data)) return OggDecoder.Decode(data, name);
        if (Mp3Decoder.IsMp3(data)) return Mp3Decoder.Decode(data, name);
        throw new FormatException("not a WAV, Ogg Vorbis or MP3 file");
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        EngineHost.Current?.Audio.Release(this);
    }
}
