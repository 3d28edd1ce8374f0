using System.Text;

namespace Zendrel.Lua;

/// <summary>The bound classes as a "---@meta" file for the Lua language server: classes with their fields, the
/// functions with parameter and return types, constructors and further overloads as "@overload"; then the
/// platform's script libraries (frame events, routines).</summary>
public static class LuaApiAnnotations
{
    static readonly HashSet<string> Keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local",
        "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    static readonly Lazy<string> Libraries = new(() =>
        System.Text.Encoding.UTF8.GetString(LuaVm.ReadResource("Libraries.meta.lua")).Replace("\r\n", "\n"));

    public static string Write(IEnumerable<LuaApiClass> classes)
    {
        var ordered = LuaApiOrder.Sort(classes);
        var o = new StringBuilder();
        o.Append("---@meta\n");
        o.Append("-- The classes bound for the scripts, generated from the bindings when the solution is built: do not edit.\n");
        foreach (var table in ordered.Select(c => c.Table).OfType<string>().Distinct())
            o.Append("\n---@class ").Append(table).Append('\n').Append(table).Append(" = {}\n");
        foreach (var cls in ordered) WriteClass(o, cls);
        o.Append(Libraries.Value);
        return o.ToString();
    }

    static void WriteClass(StringBuilder o, LuaApiClass cls)
    {
        o.Append('\n');
        Comment(o, cls.Summary);
        o.Append("---@class ").Append(cls.ScriptName);
        if (cls.Base != null) o.Append(" : ").Append(cls.Base);
        o.Append('\n');
        foreach (var member in cls.Members)
        {
            if (member.Kind is LuaApiMemberKind.Value or LuaApiMemberKind.Event)
                o.Append("---@field ").Append(FieldName(member.Name)).Append(' ')
                    .Append(member.Kind == LuaApiMemberKind.Event ? "LuaEvent" : member.Type)
                    .Append(member.Summary.Length > 0 ? " " + OneLine(member.Summary) : "").Append('\n');
            else if (Keywords.Contains(member.Name))
                foreach (var call in member.Calls)
                    o.Append("---@field ").Append(FieldName(member.Name)).Append(' ').Append(FunctionType(cls, member, call)).Append('\n');
        }
        foreach (var ctor in cls.Members.Where(m => m.Kind == LuaApiMemberKind.Constructor))
            foreach (var call in ctor.Calls)
                o.Append("---@overload ").Append(FunctionType(cls, ctor, call)).Append('\n');
        o.Append(cls.ScriptName).Append(" = {}\n");

        foreach (var member in cls.Members)
        {
            if (member.Kind is LuaApiMemberKind.Value or LuaApiMemberKind.Event || Keywords.Contains(member.Name)) continue;
            var first = member.Calls[0];
            o.Append('\n');
            Comment(o, first.Summary.Length > 0 ? first.Summary : member.Summary);
            foreach (var p in first.Parameters)
                o.Append("---@param ").Append(p.IsRest ? "..." : p.Name + (p.Optional ? "?" : "")).Append(' ').Append(p.Type).Append('\n');
            foreach (var r in first.Results) o.Append("---@return ").Append(r).Append('\n');
            foreach (var other in member.Calls.Skip(1)) o.Append("---@overload ").Append(FunctionType(cls, member, other)).Append('\n');
            bool method = !member.IsStatic && member.Kind == LuaApiMemberKind.Method;
            o.Append("function ").Append(cls.ScriptName).Append(method ? ":" : ".").Append(member.Name).Append('(')
                .Append(string.Join(", ", first.Parameters.Select(p => p.IsRest ? "..." : p.Name))).Append(") end\n");
        }
    }

    /// <summary>A call as a function type; an object's method takes the object first.</summary>
    static string FunctionType(LuaApiClass cls, LuaApiMember member, LuaApiCall call)
    {
        var parameters = call.Parameters.Select(p => p.IsRest ? "...: " + p.Type : p.Name + (p.Optional ? "?" : "") + ": " + p.Type);
        if (!member.IsStatic && member.Kind == LuaApiMemberKind.Method) parameters = parameters.Prepend("self: " + cls.ScriptName);
        var results = call.Results.Length == 0 ? "" : ": " + string.Join(", ", call.Results);
        return "fun(" + string.Join(", ", parameters) + ")" + results;
    }

    static string FieldName(string name) => Keywords.Contains(name) ? "[\"" + name + "\"]" : name;

    static void Comment(StringBuilder o, string summary)
    {
        if (summary.Length > 0) o.Append("---").Append(OneLine(summary)).Append('\n');
    }

    static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}
