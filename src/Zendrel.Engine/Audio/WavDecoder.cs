using System.Buffers.Binary;

namespace Zendrel.Engine.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8 to 32 bits, 32-bit float and mono IMA ADPCM.</summary>
public static class WavDecoder
{
    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Decode(byte[] data, string name)
    {
        if (!IsWav(data)) throw new FormatException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0, samplesPerBlock = 0, factSamples = int.MaxValue;
        ReadOnlySpan<byte> samples = default;
        bool haveFormat = false, haveData = false;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.AsSpan(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
            int body = at + 8;
            long available = Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new FormatException("WAV format chunk is too short");
                var f = data.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (available >= 20) samplesPerBlock = BinaryPrimitives.ReadUInt16LittleEndian(f[18..]);
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("fact"u8) && available >= 4)
                factSamples = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body)), int.MaxValue);
            else if (id.SequenceEqual("data"u8))
            {
                if (size > available) throw new FormatException($"WAV data chunk is truncated ({available} of {size} bytes)");
                samples = data.AsSpan(body, (int)size);
                haveData = true;
            }
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (!haveFormat) throw new FormatException("WAV has no format chunk");
        if (!haveData) throw new FormatException("WAV has no data chunk");
        if (channels < 1 || rate <= 0) throw new FormatException($"WAV of {channels} channels at {rate} Hz");
        if (format == ImaAdpcm.Format)
        {
            if (channels != 1) throw new FormatException($"IMA ADPCM WAV of {channels} channels is not supported");
            return new AudioClip(name, 1, rate, ImaAdpcm.Decode(samples, blockAlign, samplesPerBlock, factSamples));
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32, ieee = format == 3 && bits == 32;
        if (!pcm && !ieee) throw new FormatException($"WAV encoding {format} with {bits} bits is not supported");
        int width = bits / 8, frame = width * channels;
        int count = samples.Length / frame * channels;
        var output = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = samples.Slice(i * width, width);
            output[i] = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, channels, rate, output);
    }

    /// <summary>Writes 16-bit PCM WAV bytes for the clip's samples.</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        int dataSize = clip.Data.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < clip.Data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(clip.Data[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
