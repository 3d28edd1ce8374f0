/*
 * Covers decoding sound files into float samples, and how an AudioSource drives the output. Wav
 * builds small files byte by byte, so the decoding tests know each expected sample and can damage
 * a file at a chosen place; the Ogg and MP3 tests read recorded tones and check peaks and pitch,
 * as lossy codecs do not return exact samples. The playback tests step the host and read the
 * actions its silent output has logged.
 */
using System.Buffers.Binary;
using System.Text;
using Zendrel.Engine.Audio;

namespace Zendrel.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>A RIFF WAVE file with one format chunk, an unrelated chunk and the data chunk.</summary>
    static byte[] Wav(int format, int channels, int bits, byte[] samples, int rate = 8000)
    {
        var file = new List<byte>();
        void Text(string s) => file.AddRange(Encoding.ASCII.GetBytes(s));
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); file.AddRange(b); }
        void U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); file.AddRange(b); }
        // The RIFF size is written as 0, so a decoder that trusted it would find no chunks.
        Text("RIFF"); U32(0); Text("WAVE");
        Text("fmt "); U32(16); U16((ushort)format); U16((ushort)channels); U32((uint)rate);
        U32((uint)(rate * channels * bits / 8)); U16((ushort)(channels * bits / 8)); U16((ushort)bits);
        // A chunk of odd size is followed by a pad byte that its size leaves out: 3 is stated and
        // 4 bytes are skipped to reach the data chunk.
        Text("LIST"); U32(3); file.AddRange([1, 2, 3, 0]);
        Text("data"); U32((uint)samples.Length); file.AddRange(samples);
        return [.. file];
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 0 gives (0 - 128) / 128 = -1. Wider integers
    /// are signed little-endian, divided by half their range: 0x400000 in 24 bits is 0.5. Format 3
    /// holds floats, which pass unchanged.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Encodings => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767 / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], [-0.5f] },
        { 3, 32, BitConverter.GetBytes(0.25f), [0.25f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_samples_of_every_width_read_as_floats(int format, int bits, byte[] samples, float[] expected)
    {
        var clip = AudioClip.Decode(Wav(format, 1, bits, samples), "w");
        Assert.Equal(expected, clip.Data);
        Assert.Equal(8000, clip.Frequency);
    }

    [Fact]
    public void Stereo_wav_keeps_frames_interleaved()
    {
        // Eight bytes are four 16-bit values, or two stereo frames, and two frames at rate 4 last
        // 0.5 s. The bytes 0, 0x40 read as 16384 / 32768 = 0.5.
        var clip = AudioClip.Decode(Wav(1, 2, 16, [0, 0x40, 0, 0xC0, 0, 0x20, 0, 0xE0], rate: 4), "st");
        Assert.Equal((2, 2), (clip.Channels, clip.Samples));
        Assert.Equal([0.5f, -0.5f, 0.25f, -0.25f], clip.Data);
        Assert.Equal(0.5f, clip.Length);
    }

    public static TheoryData<string, byte[], string> BrokenSounds
    {
        get
        {
            // Cutting 10 bytes from good leaves a data chunk that states 40 bytes and holds 30.
            // Cutting 8 from noData removes its whole data chunk header, so the file ends after
            // the LIST chunk.
            var good = Wav(1, 1, 16, new byte[40]);
            var noData = Wav(1, 1, 16, []);
            return new()
            {
                { "truncated", good[..^10], "truncated" },
                { "ADPCM", Wav(2, 1, 4, new byte[8]), "not supported" },
                { "no format", [.. "RIFF\0\0\0\0WAVE"u8, .. "data"u8, 0, 0, 0, 0], "no format chunk" },
                { "no data", noData[..^8], "no data chunk" },
                { "damaged mp3", [0xFF, 0xFB, 0x90, 0x00, 0, 0, 0, 0], "damaged MP3" },
                { "damaged mp3 tag", [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 0], "damaged MP3" },
                { "unknown", [.. "MThd"u8, 0, 0, 0, 6], "not a WAV, Ogg Vorbis or MP3 file" },
                { "damaged ogg", [.. "OggS"u8, .. new byte[60]], "Ogg Vorbis" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void Broken_sound_files_are_refused_with_the_fault(string label, byte[] data, string fault)
    {
        var error = Assert.Throws<FormatException>(() => AudioClip.Decode(data, label));
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_the_tone_it_was_made_from()
    {
        var clip = AudioClip.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.ogg")), "tone");
        Assert.Equal((2, 11025), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Samples, 5400, 5700);
        float left = 0, right = 0;
        // Samples alternate left and right. The two peaks differ, about 0.37 and 0.18, so swapped
        // or mixed channels would show.
        for (int i = 0; i < clip.Data.Length; i += 2)
        {
            left = MathF.Max(left, MathF.Abs(clip.Data[i]));
            right = MathF.Max(right, MathF.Abs(clip.Data[i + 1]));
        }
        Assert.Equal(12000 / 32768f, left, 0.05f);
        Assert.Equal(6000 / 32768f, right, 0.05f);
    }

    /// <summary>
    /// tone.mp3 is 0.3 s of a 440 Hz sine at half scale, 22050 Hz mono, written as 16-bit WAV by a script and
    /// encoded with Debian's lame 3.100: <c>lame --quiet -b 32 -m m tone.wav tone.mp3</c>.
    /// </summary>
    [Fact]
    public void Mp3_decodes_to_the_tone_it_was_made_from()
    {
        var clip = AudioClip.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "tone.mp3")), "tone");
        Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
        // Whole frames of 576 samples, with the encoder's silence at each end.
        Assert.InRange(clip.Length, 0.29f, 0.40f);
        Assert.Equal(0.5f, clip.Data.Max(), 0.06f);
        // Rising zero crossings per second over the part where the tone sounds.
        int first = Array.FindIndex(clip.Data, x => x > 0.25f), last = Array.FindLastIndex(clip.Data, x => x > 0.25f), rising = 0;
        for (int i = first + 1; i <= last; i++)
            if (clip.Data[i - 1] < 0 && clip.Data[i] >= 0) rising++;
        // A 440 Hz tone has 132 cycles in 0.3 s, or 6615 samples, and 132 * 22050 / 6615 = 440.
        // One cycle lost at an end shifts the result by about 3, well inside the range.
        Assert.InRange(rising * clip.Frequency / (float)(last - first), 430, 450);
    }

    /// <summary>
    /// The cast holds only while TestHost runs with the silent output; its Events list is what the
    /// playback tests read.
    /// </summary>
    SilentAudioOutput Output => (SilentAudioOutput)_test.Host.Audio;

    [Fact]
    public void A_source_plays_to_the_end_of_its_clip_and_a_looping_one_starts_again()
    {
        // Five samples at 10 Hz last 0.5 s, and six steps of 0.1 s run past that: one source ends
        // while the other starts a second time.
        var clip = new AudioClip("ding", 1, 10, new float[5]);
        var once = new SceneObject("once").AddComponent<AudioSource>();
        once.Clip = clip;
        once.Play();
        var loop = new SceneObject("loop").AddComponent<AudioSource>();
        loop.Clip = clip;
        loop.Loop = true;
        loop.Play();
        _test.Step(6, 0.1f);

        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.Equal(2, Output.Events.Count(e => e is { Action: "play", Source: "loop" }));
        Assert.Single(Output.Events, e => e is { Action: "play", Source: "once" });
    }

    [Fact]
    public void Play_on_awake_volume_pause_and_stop_reach_the_output()
    {
        var obj = new SceneObject("music");
        // The object is inactive while its clip and volume are set, so play on awake happens at
        // SetActive(true) with both in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("theme", 2, 100, new float[400]);
        source.Volume = 2f;
        obj.SetActive(true);
        source.Pause();
        source.UnPause();
        source.Mute = true;
        source.PlayOneShot(new AudioClip("click", 1, 100, new float[10]), 0.5f);
        source.Stop();
        // The volume of 2 is clamped to 1, and muting brings the one-shot to 0 whatever its scale.
        // Pause and resume log 0 too, but they come before Mute: those events carry no clip or
        // volume.
        Assert.Equal(["play theme 1", "pause  0", "resume  0", "oneshot click 0", "stop  0"],
            Output.Events.Select(e => $"{e.Action} {e.Clip} {e.Volume}"));
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(new[] { "controlC0", "pcmC0D0c", "timer" }, false)]
    [InlineData(new[] { "controlC0", "pcmC0D0c", "pcmC0D3p" }, true)]
    [InlineData(new string[0], false)]
    public void Only_an_alsa_playback_device_counts_as_somewhere_to_play(string[] files, bool expected)
    {
        var folder = Path.Combine(_test.DataFolder, "snd");
        Directory.CreateDirectory(folder);
        foreach (var file in files) File.WriteAllText(Path.Combine(folder, file), "");
        // ALSA names its PCM devices with a final p for playback and c for capture, so pcmC0D0c
        // alone does not count.
        Assert.Equal(expected, AudioDeviceProbe.HasAlsaPlayback(folder));
        Assert.False(AudioDeviceProbe.HasAlsaPlayback(Path.Combine(folder, "missing")));
    }
}
