/*
 * Checks that speech-like sound survives ImaAdpcm.Encode followed by AudioClip.Decode, and that
 * the capture sources deliver mono samples at the asked rate. Sine makes the input and
 * RootMeanSquare measures how far the result strays, since the codec is lossy. A capture goes
 * through Start, then Stop for the samples or Cancel to drop them, and can then be started again.
 */
using Zendrel.Engine.Audio;

namespace Zendrel.Engine.Tests;

/// <summary>IMA ADPCM WAV round trips and the two capture sources.</summary>
public sealed class VoiceCodecTests
{
    const int Rate = 8000;

    static float[] Sine(int samples, float hertz, int rate = Rate, float amplitude = 0.5f) =>
        [.. Enumerable.Range(0, samples).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hertz * i / rate))];

    /// <summary>
    /// The length of a decides: a shorter b throws, and extra samples in b go unnoticed, so callers
    /// check lengths separately. The divisor is at least 1, so two empty spans give 0 instead of
    /// NaN.
    /// </summary>
    static double RootMeanSquare(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sum / Math.Max(1, a.Length));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(ImaAdpcm.SamplesPerBlock)]
    [InlineData(ImaAdpcm.SamplesPerBlock + 1)]
    [InlineData(ImaAdpcm.SamplesPerBlock + 2)]
    [InlineData(3 * ImaAdpcm.SamplesPerBlock + 77)]
    public void Every_length_decodes_to_as_many_samples_close_to_the_original(int samples)
    {
        var original = Sine(samples, 440);

        var wav = ImaAdpcm.Encode(original, Rate);
        var clip = AudioClip.Decode(wav, "voice");

        Assert.Equal(ImaAdpcm.EncodedSize(samples), wav.Length);
        Assert.Equal((1, Rate, samples), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.True(RootMeanSquare(original, clip.Data) < 0.02, "the decoded sound follows the original");
    }

    [Fact]
    public void Loud_sudden_sound_and_silence_survive_the_codec()
    {
        var original = new float[4000];
        Sine(2000, 300, amplitude: 0.95f).CopyTo(original, 1000);

        var clip = AudioClip.Decode(ImaAdpcm.Encode(original, Rate), "voice");

        // The tone fills samples 1000 to 2999. The windows leave out the first 20 samples of the
        // tone and the first 100 after it, because the codec's step size needs a few samples to
        // adapt to a sudden change.
        Assert.True(RootMeanSquare(original.AsSpan(0, 900), clip.Data.AsSpan(0, 900)) < 0.001, "silence stays silent");
        Assert.True(RootMeanSquare(original.AsSpan(1020, 1980), clip.Data.AsSpan(1020, 1980)) < 0.03, "a loud tone is followed soon after it starts");
        Assert.True(RootMeanSquare(original.AsSpan(3100, 900), clip.Data.AsSpan(3100, 900)) < 0.01, "and silence after it");
    }

    [Fact]
    public void A_second_takes_4_kilobytes_and_fifteen_seconds_fit_one_relayed_voice_packet()
    {
        // Four bits a sample make 8000 samples 4000 bytes, and the block headers add the rest.
        // Fifteen seconds are 60000 bytes before headers.
        Assert.InRange(ImaAdpcm.EncodedSize(Rate) - ImaAdpcm.HeaderSize, 4000, 4100);
        Assert.True(ImaAdpcm.EncodedSize(15 * Rate) <= 65515, "15 s at 8000 Hz fit the game server's voice relay");
    }

    [Fact]
    public void A_truncated_file_decodes_what_it_holds()
    {
        var wav = ImaAdpcm.Encode(Sine(2 * ImaAdpcm.SamplesPerBlock, 300), Rate);
        // One whole block is kept and 10 bytes of the next: a 4-byte header that holds one sample,
        // then 6 bytes of two samples each, 13 in all. The data size at offset 56 is rewritten to
        // match what is left.
        var cut = wav.AsSpan(0, ImaAdpcm.HeaderSize + ImaAdpcm.BlockAlign + 10).ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(cut.AsSpan(56), cut.Length - ImaAdpcm.HeaderSize);

        var clip = AudioClip.Decode(cut, "cut");

        Assert.Equal(ImaAdpcm.SamplesPerBlock + 1 + 6 * 2, clip.Samples);
    }

    [Fact]
    public void A_wav_file_stands_in_for_the_microphone_as_mono_at_the_asked_rate()
    {
        var folder = Directory.CreateTempSubdirectory("zendrel-capture-").FullName;
        try
        {
            var path = Path.Combine(folder, "stereo.wav");
            // Each sample is doubled into a left and right pair, so mixing to mono gives the same
            // sine back. The 44100 frames at 22050 Hz last 2 s, which is 16000 samples at 8000 Hz.
            var stereo = Sine(44100, 440, 22050).SelectMany(s => new[] { s, s }).ToArray();
            File.WriteAllBytes(path, WavDecoder.Encode16(new AudioClip("s", 2, 22050, stereo)));
            using var capture = new WavFileCapture(path);

            Assert.True(capture.Start(Rate, 10 * Rate, out var problem), problem);
            var samples = capture.Stop();
            Assert.Equal(2 * Rate, samples.Length);
            Assert.True(RootMeanSquare(Sine(2 * Rate, 440), samples) < 0.01);
            // Stop hands the recording over once; a second call has nothing left to return.
            Assert.Empty(capture.Stop());

            Assert.True(capture.Start(Rate, Rate / 2, out _));
            Assert.Equal(Rate / 2, capture.Stop().Length);
            Assert.True(capture.Start(Rate, Rate, out _));
            capture.Cancel();
            Assert.Empty(capture.Stop());

            using var missing = new WavFileCapture(Path.Combine(folder, "none.wav"));
            Assert.False(missing.Start(Rate, Rate, out problem));
            Assert.Contains("none.wav", problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>ALSA's null device hands out silence as fast as it is read: the recording stops at its limit.</summary>
    [SkippableFact]
    public void The_alsa_null_device_records_silence_up_to_the_limit()
    {
        using var capture = new AlsaCapture("null");
        Skip.IfNot(capture.Start(Rate, 2 * Rate, out var problem), "no ALSA here: " + problem);

        // Recording runs on while the test sleeps, and reads of the null device do not wait for
        // real time, so 0.3 s is enough to reach the 2 s limit.
        Thread.Sleep(300);
        var samples = capture.Stop();

        Assert.Equal(2 * Rate, samples.Length);
        Assert.All(samples, s => Assert.Equal(0f, s));
        Assert.Empty(capture.Stop());
        Assert.True(capture.Start(Rate, Rate / 10, out _));
        Thread.Sleep(100);
        capture.Cancel();
        Assert.Empty(capture.Stop());
    }

    [Fact]
    public void A_capture_device_that_does_not_exist_is_reported_not_thrown()
    {
        using var capture = new AlsaCapture("hw:CARD=ZendrelNoSuchCard");

        Assert.False(capture.Start(Rate, Rate, out var problem));
        Assert.StartsWith("no ", problem);
        Assert.Empty(capture.Stop());
    }
}
