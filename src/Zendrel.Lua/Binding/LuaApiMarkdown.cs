using System.Text;

namespace Zendrel.Lua;

/// <summary>The script reference as Markdown: one section per bound class, each member with its Lua call shape,
/// argument and result types and one line of meaning.</summary>
public static class LuaApiMarkdown
{
    public static string Write(IEnumerable<LuaApiClass> classes)
    {
        var ordered = LuaApiOrder.Sort(classes);
        var o = new StringBuilder();
        o.Append("# Script API\n\n");
        o.Append("Every class the scripts can reach, generated from the bindings when the solution is built (do not edit;\n");
        o.Append("`src/Zendrel.ScriptApi` writes this page and the editor annotations `content/api/zendrel.lua`).\n");
        o.Append("`obj:Name(...)` is called on an object, `Class.Name(...)` on the class; `Class(...)` and `Class.New(...)`\n");
        o.Append("construct. A `?` marks an argument that may be left out or a value that may be nil; `...` takes any number.\n\n");
        foreach (var group in ordered.GroupBy(c => c.Table))
        {
            o.Append(group.Key == null ? "Globals: " : "In the table `" + group.Key + "`: ");
            o.Append(string.Join(", ", group.Select(c => "[" + c.Name + "](#" + Anchor(c.ScriptName) + ")"))).Append(".\n\n");
        }
        foreach (var cls in ordered) WriteClass(o, cls);
        return o.ToString();
    }

    static void WriteClass(StringBuilder o, LuaApiClass cls)
    {
        o.Append("## ").Append(cls.ScriptName).Append("\n\n");
        if (cls.Summary.Length > 0) o.Append(cls.Summary).Append("\n\n");
        if (cls.Base != null) o.Append("Also has the members of [").Append(cls.Base).Append("](#").Append(Anchor(cls.Base)).Append(").\n\n");
        if (cls.Members.Length == 0)
        {
            o.Append("No members of its own.\n\n");
            return;
        }
        foreach (var member in cls.Members)
        {
            switch (member.Kind)
            {
                case LuaApiMemberKind.Value:
                    o.Append("- `").Append(Owner(cls, member)).Append('.').Append(member.Name).Append("`: `").Append(member.Type).Append('`');
                    o.Append(member.CanWrite ? "" : " (read-only)");
                    Meaning(o, member.Summary);
                    break;
                case LuaApiMemberKind.Event:
                    o.Append("- `").Append(Owner(cls, member)).Append('.').Append(member.Name).Append(":Add(fn)`, `:Remove(fn)` with `fn`: `")
                        .Append(member.Type).Append('`');
                    Meaning(o, member.Summary);
                    break;
                default:
                    foreach (var call in member.Calls)
                    {
                        o.Append("- `").Append(CallShape(cls, member, call)).Append('`');
                        if (call.Results.Length > 0) o.Append(" → `").Append(string.Join(", ", call.Results)).Append('`');
                        Meaning(o, call.Summary.Length > 0 ? call.Summary : member.Summary);
                    }
                    break;
            }
        }
        o.Append('\n');
    }

    static string CallShape(LuaApiClass cls, LuaApiMember member, LuaApiCall call)
    {
        var args = string.Join(", ", call.Parameters.Select(p =>
            p.IsRest ? "...: " + p.Type : p.Name + (p.Optional ? "?" : "") + ": " + p.Type));
        if (member.Kind == LuaApiMemberKind.Constructor) return cls.ScriptName + "(" + args + ")";
        return Owner(cls, member) + (member.IsStatic ? "." : ":") + member.Name + "(" + args + ")";
    }

    static string Owner(LuaApiClass cls, LuaApiMember member) => member.IsStatic ? cls.ScriptName : "obj";

    static void Meaning(StringBuilder o, string summary)
    {
        if (summary.Length > 0) o.Append(" — ").Append(summary.Replace("|", "\\|"));
        o.Append('\n');
    }

    /// <summary>The heading anchor that Markdown renderers make of a class name.</summary>
    static string Anchor(string scriptName) => scriptName.Replace(".", "").ToLowerInvariant();
}

/// <summary>The order the reference and the annotations list classes in: globals, then by table, each by name.</summary>
internal static class LuaApiOrder
{
    public static List<LuaApiClass> Sort(IEnumerable<LuaApiClass> classes) =>
        [.. classes.OrderBy(c => c.Table ?? "", StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal)];
}
