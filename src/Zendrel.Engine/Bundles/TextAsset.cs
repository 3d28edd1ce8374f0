using System.Text;

namespace Zendrel.Engine.Bundles;

/// <summary>A text asset: the file's bytes and, read as UTF-8, its text.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? _text;

    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}
