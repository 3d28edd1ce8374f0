using System.Globalization;

namespace Zendrel;

/// <summary>One line of an MD5 list: path|digest|size (the size is optional).</summary>
public readonly record struct ResFileEntry(string Path, string Digest, int Size);

/// <summary>
/// An MD5 list ("files.txt"): lines of path|digest[|size] separated by line feeds, empty lines ignored. A line
/// without "|", a path listed twice, a size that is not a decimal number, or a path that is empty, rooted or
/// climbs out of the content root with ".." makes the whole list malformed.
/// </summary>
public sealed class ResFileList
{
    ResFileList(List<ResFileEntry> entries, int lineCount)
    {
        Entries = entries;
        LineCount = lineCount;
    }

    public IReadOnlyList<ResFileEntry> Entries { get; }

    /// <summary>Lines of the text, empty ones included.</summary>
    public int LineCount { get; }

    /// <summary>Reads <paramref name="text"/>; false with the reason when a line is malformed.</summary>
    public static bool TryParse(string? text, out ResFileList list, out string problem)
    {
        text ??= "";
        var lines = text.Split('\n');
        var entries = new List<ResFileEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        list = new ResFileList(entries, lines.Length);
        problem = "";
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length < 2)
                return Fail(out problem, i, "has no \"|\"");
            var path = fields[0];
            if (!IsRelativeContentPath(path.Trim()))
                return Fail(out problem, i, "names a path outside the content folder");
            if (!seen.Add(path))
                return Fail(out problem, i, "lists " + path + " a second time");
            var size = 0;
            if (fields.Length > 2 && fields[2].Trim().Length > 0
                && !int.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out size))
                return Fail(out problem, i, "has a size that is not a number");
            entries.Add(new ResFileEntry(path, fields[1].Trim(), size));
        }
        return true;
    }

    /// <summary>Path to digest, as the comparison of an update uses it.</summary>
    public Dictionary<string, string> DigestsByPath() => Entries.ToDictionary(e => e.Path, e => e.Digest, StringComparer.Ordinal);

    static bool Fail(out string problem, int line, string what)
    {
        problem = "line " + (line + 1) + " " + what;
        return false;
    }

    static bool IsRelativeContentPath(string path) =>
        path.Length > 0 && !path.StartsWith('/') && !path.StartsWith('\\') && !Path.IsPathRooted(path)
        && !path.Split('/', '\\').Contains("..");
}
