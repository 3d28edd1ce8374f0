using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zendrel.Pack;

/// <summary>A content root's MD5 list "files.txt": one line "path|md5|size" per file, in ordinal path order, each ending in a line feed.</summary>
public static class FileList
{
    public static string Line(string path, byte[] data) =>
        path + "|" + Md5Hex(data) + "|" + data.Length.ToString(CultureInfo.InvariantCulture) + "\n";

    public static string Md5Hex(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>The path and digest of every line of a list text; lines that do not hold both are left out.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split('|');
            if (fields.Length >= 2 && fields[0].Length > 0) entries[fields[0]] = fields[1].Trim();
        }
        return entries;
    }

    public static string Text(IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line);
        return text.ToString();
    }
}
