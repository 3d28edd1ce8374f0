using System.Buffers.Binary;

namespace Zendrel.Engine.Audio;

/// <summary>
/// IMA ADPCM in RIFF WAVE (format 0x11), mono: 4 bits a sample in blocks of <see cref="BlockAlign"/> bytes, each
/// opening with its first sample and step index. At 8000 Hz a second of speech takes 4 KB.
/// </summary>
public static class ImaAdpcm
{
    public const int Format = 0x11;
    public const int BlockAlign = 256;
    /// <summary>The header's sample, then two samples in every byte after the 4-byte header.</summary>
    public const int SamplesPerBlock = (BlockAlign - 4) * 2 + 1;
    /// <summary>RIFF, fmt (20 bytes), fact and data headers.</summary>
    public const int HeaderSize = 12 + 8 + 20 + 8 + 4 + 8;

    static readonly short[] Steps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428,
        4871, 5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350,
        22385, 24623, 27086, 29794, 32767,
    ];

    static readonly sbyte[] IndexShift = [-1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>The WAV file's size for this many samples.</summary>
    public static int EncodedSize(int samples)
    {
        if (samples == 0) return HeaderSize;
        int full = samples / SamplesPerBlock, rest = samples % SamplesPerBlock;
        return HeaderSize + full * BlockAlign + (rest == 0 ? 0 : 4 + rest / 2);
    }

    /// <summary>Encodes mono samples (-1 to 1) at <paramref name="rate"/> Hz as an IMA ADPCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int rate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        var bytes = new byte[EncodedSize(samples.Length)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 20);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], Format);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], (int)((long)rate * BlockAlign / SamplesPerBlock));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[36..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[38..], SamplesPerBlock);
        "fact"u8.CopyTo(span[40..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], 4);
        BinaryPrimitives.WriteInt32LittleEndian(span[48..], samples.Length);
        "data"u8.CopyTo(span[52..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[56..], bytes.Length - HeaderSize);

        var at = HeaderSize;
        for (int first = 0; first < samples.Length; first += SamplesPerBlock)
        {
            var block = samples.Slice(first, Math.Min(SamplesPerBlock, samples.Length - first));
            int predictor = ToPcm(block[0]), index = InitialIndex(block);
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)predictor);
            span[at + 2] = (byte)index;
            span[at + 3] = 0;
            at += 4;
            for (int i = 1; i < block.Length; i += 2)
            {
                int low = EncodeSample(ToPcm(block[i]), ref predictor, ref index);
                int high = i + 1 < block.Length ? EncodeSample(ToPcm(block[i + 1]), ref predictor, ref index) : 0;
                span[at++] = (byte)(low | high << 4);
            }
        }
        return bytes;
    }

    /// <summary>Decodes the data chunk of a mono IMA ADPCM WAV; <paramref name="count"/> samples at most (the fact chunk's).</summary>
    public static float[] Decode(ReadOnlySpan<byte> data, int blockAlign, int samplesPerBlock, int count)
    {
        if (blockAlign < 5 || samplesPerBlock != (blockAlign - 4) * 2 + 1)
            throw new FormatException($"IMA ADPCM blocks of {blockAlign} bytes cannot hold {samplesPerBlock} samples");
        var blocks = data.Length / blockAlign;
        var rest = data.Length % blockAlign;
        long total = (long)blocks * samplesPerBlock + (rest >= 4 ? 1 + (rest - 4) * 2 : 0);
        var output = new float[Math.Min(total, count)];
        int written = 0;
        for (int at = 0; at + 4 <= data.Length && written < output.Length; at += blockAlign)
        {
            var block = data.Slice(at, Math.Min(blockAlign, data.Length - at));
            int predictor = BinaryPrimitives.ReadInt16LittleEndian(block);
            int index = block[2];
            if (index > 88) throw new FormatException($"IMA ADPCM step index {index} is out of range");
            output[written++] = predictor / 32768f;
            for (int i = 4; i < block.Length && written < output.Length; i++)
            {
                output[written++] = DecodeSample(block[i] & 0x0F, ref predictor, ref index) / 32768f;
                if (written < output.Length) output[written++] = DecodeSample(block[i] >> 4, ref predictor, ref index) / 32768f;
            }
        }
        return output;
    }

    static int ToPcm(float sample) => (int)Math.Clamp(MathF.Round(sample * 32767f), -32768, 32767);

    /// <summary>The step index that fits the block's first difference, so a loud block does not start with a tiny step.</summary>
    static int InitialIndex(ReadOnlySpan<float> block)
    {
        if (block.Length < 2) return 0;
        int diff = Math.Abs(ToPcm(block[1]) - ToPcm(block[0]));
        int index = 0;
        while (index < 88 && Steps[index] < diff) index++;
        return index;
    }

    static int EncodeSample(int sample, ref int predictor, ref int index)
    {
        int step = Steps[index], diff = sample - predictor, code = 0;
        if (diff < 0)
        {
            code = 8;
            diff = -diff;
        }
        int delta = step >> 3;
        if (diff >= step) { code |= 4; diff -= step; delta += step; }
        step >>= 1;
        if (diff >= step) { code |= 2; diff -= step; delta += step; }
        step >>= 1;
        if (diff >= step) { code |= 1; delta += step; }
        predictor = Math.Clamp(predictor + ((code & 8) != 0 ? -delta : delta), -32768, 32767);
        index = Math.Clamp(index + IndexShift[code & 7], 0, 88);
        return code;
    }

    static int DecodeSample(int code, ref int predictor, ref int index)
    {
        int step = Steps[index], delta = step >> 3;
        if ((code & 4) != 0) delta += step;
        if ((code & 2) != 0) delta += step >> 1;
        if ((code & 1) != 0) delta += step >> 2;
        predictor = Math.Clamp(predictor + ((code & 8) != 0 ? -delta : delta), -32768, 32767);
        index = Math.Clamp(index + IndexShift[code & 7], 0, 88);
        return predictor;
    }
}
