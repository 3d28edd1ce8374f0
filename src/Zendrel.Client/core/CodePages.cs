using System.Text;

namespace Zendrel;

/// <summary>Code-page encodings beyond the built-in Unicode ones; the code-page provider is registered on first use.</summary>
public static class CodePages
{
    /// <summary>Simplified Chinese: two bytes per Chinese character, one per ASCII character.</summary>
    public static Encoding Gb2312 { get; } = Load("GB2312");

    static Encoding Load(string name)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(name);
    }
}
