using BenchmarkDotNet.Attributes;
using Zendrel.Engine.Audio;

namespace Zendrel.Bench.Audio;

/// <summary>
/// A voice message of the recorder's longest (15 s at 8000 Hz): encoded when the player lets go of the button,
/// decoded when it plays. Anchor: writing and reading the same sound as plain 16-bit PCM WAV.
/// </summary>
[MemoryDiagnoser]
public class VoiceCodecBenchmarks
{
    const int Rate = 8000;
    float[] _speech = [];
    byte[] _adpcm = [];
    byte[] _pcm = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        _speech = new float[15 * Rate];
        for (int i = 0; i < _speech.Length; i++)
        {
            // Voiced bursts with noise, roughly what a microphone hears of speech.
            var envelope = 0.5f * (1 + MathF.Sin(2 * MathF.PI * 3 * i / Rate));
            _speech[i] = envelope * (0.4f * MathF.Sin(2 * MathF.PI * 220 * i / Rate) + 0.2f * MathF.Sin(2 * MathF.PI * 660 * i / Rate))
                         + 0.05f * (float)(random.NextDouble() - 0.5);
        }
        _adpcm = ImaAdpcm.Encode(_speech, Rate);
        _pcm = WavDecoder.Encode16(new AudioClip("pcm", 1, Rate, _speech));
    }

    [Benchmark]
    public byte[] EncodeAdpcm() => ImaAdpcm.Encode(_speech, Rate);

    [Benchmark(Baseline = true)]
    public byte[] EncodePcmAnchor() => WavDecoder.Encode16(new AudioClip("pcm", 1, Rate, _speech));

    [Benchmark]
    public AudioClip DecodeAdpcm() => AudioClip.Decode(_adpcm, "voice");

    [Benchmark]
    public AudioClip DecodePcmAnchor() => AudioClip.Decode(_pcm, "pcm");
}
