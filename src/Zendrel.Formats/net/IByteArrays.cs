namespace Zendrel;

/// <summary>A byte sequence written at the end and read from the front.</summary>
public interface IByteArrays
{
    int Length { get; }
    byte[] Read(int length);
    void Write(byte[] bytes);
    byte[] GetBytes(int length);
    void Insert(int index, byte[] bytes);
}
