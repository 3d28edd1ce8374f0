/*
 * Collects pushed bytes in order and copies them out.
 */
namespace Zendrel;

/// <summary>A small byte builder.</summary>
public sealed class ByteData(int length)
{
    /// <summary>
    /// Starts empty: length is only initial capacity.
    /// </summary>
    public readonly List<byte> list = new(length);

    public void PushByte(byte b) => list.Add(b);

    public byte[] ToByteArray() => [.. list];
}
