using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zendrel.Pack;

/// <summary>
/// The line of each node and component of a template's JSON, so that a fault reported by node
/// ("root 'A' children[0] 'B' components[1]") can be given with its line.
/// </summary>
public sealed partial class TemplateLines
{
    readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    /// <summary>Reads the objects of well-formed JSON; their paths are "/children/0/components/1" ("" for the root).</summary>
    public TemplateLines(byte[] json)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < json.Length; i++)
            if (json[i] == '\n') starts.Add(i + 1);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var path = new Stack<(string Path, bool IsArray, int Next)>();
        string property = "";
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    property = reader.GetString() ?? "";
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    var here = Child(path, property);
                    if (reader.TokenType == JsonTokenType.StartObject)
                        _lines.TryAdd(here, LineOf(starts, (int)reader.TokenStartIndex));
                    path.Push((here, reader.TokenType == JsonTokenType.StartArray, 0));
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    path.Pop();
                    break;
                default:
                    Child(path, property);
                    break;
            }
        }
    }

    /// <summary>The line of the deepest node or component a fault text names, or null.</summary>
    public int? LineOf(string fault)
    {
        var where = fault.Split(": ").Skip(1).FirstOrDefault() ?? "";
        var path = string.Concat(Step().Matches(where).Select(m => "/" + m.Groups[1].Value + "/" + m.Groups[2].Value));
        return _lines.TryGetValue(path, out var line) ? line : null;
    }

    /// <summary>The path of the value now starting; advances the index of an enclosing array.</summary>
    static string Child(Stack<(string Path, bool IsArray, int Next)> path, string property)
    {
        if (path.Count == 0) return "";
        var (parent, isArray, next) = path.Pop();
        path.Push((parent, isArray, isArray ? next + 1 : next));
        return parent + "/" + (isArray ? next.ToString(System.Globalization.CultureInfo.InvariantCulture) : property);
    }

    static int LineOf(List<int> starts, int offset)
    {
        var index = starts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    [GeneratedRegex(@"(children|components)\[(\d+)\]")]
    private static partial Regex Step();
}
