using System.Security.Cryptography;
using System.Text;

namespace Zendrel;

/// <summary>MD5 digests of texts as the web interface signs them.</summary>
public static class Md5Text
{
    /// <summary>MD5 of the UTF-8 bytes of text as 32 upper-case hex digits.</summary>
    public static string UpperHex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
