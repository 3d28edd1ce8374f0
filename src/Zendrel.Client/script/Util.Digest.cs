using System.Security.Cryptography;
using System.Text;

namespace Zendrel;

public static partial class Util
{
    /// <summary>MD5 of the UTF-8 bytes of password as 32 upper-case hex digits.</summary>
    public static string MD5EncryptPassword(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        return Md5Text.UpperHex(password);
    }

    /// <summary>MD5 of the UTF-8 bytes of source as 32 lower-case hex digits.</summary>
    public static string md5(string source) => Md5Lower(source, Encoding.UTF8);

    /// <summary>MD5 of s encoded as "utf-8", 32 lower-case hex digits.</summary>
    public static string GetMD5(string s) => Md5Lower(s, Encoding.GetEncoding("utf-8"));

    /// <summary>MD5 of the UTF-8 bytes of str as 32 lower-case hex digits.</summary>
    public static string GetMD5String(string str) => Md5Lower(str, Encoding.UTF8);

    /// <summary>MD5 of a file's content as 32 lower-case hex digits.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" + the cause, whatever went wrong.</exception>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Each byte as two lower-case hex digits, concatenated.</summary>
    public static string GetbyteToString(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(data);
    }

    static string Md5Lower(string text, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(MD5.HashData(encoding.GetBytes(text)));
    }
}
