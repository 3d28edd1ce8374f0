namespace Zendrel.Engine.Bundles;

/// <summary>A video asset kept as data; the engine does not play video.</summary>
public sealed class VideoClip(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
}
