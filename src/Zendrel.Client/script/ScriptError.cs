using System.Text.RegularExpressions;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>A script error as a person reads it: the error text, the script file and line it names, the traceback.</summary>
public sealed partial record ScriptError(string Message, string? File, int Line, string Traceback)
{
    [GeneratedRegex(@"^(?<file>[^\s:][^:\n]*\.luac?):(?<line>\d+): ")]
    private static partial Regex Position();

    [GeneratedRegex(@"^\s*(?<file>[^\s:\[][^:\n]*\.luac?):(?<line>\d+):", RegexOptions.Multiline)]
    private static partial Regex TracebackPosition();

    /// <summary>The script error a failure carries (itself or one it wraps), or null when it is not one.</summary>
    public static ScriptError? From(Exception? failure)
    {
        for (var e = failure; e != null; e = e.InnerException)
            if (e is LuaScriptException script) return From(script.Message, script.LuaTraceback);
        return null;
    }

    /// <summary>Splits a Lua error text ("Logic/Hall.lua:12: attempt to ...", possibly with its traceback appended).</summary>
    public static ScriptError From(string text, string traceback)
    {
        int cut = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            if (traceback.Length == 0) traceback = text[(cut + 1)..];
            text = text[..cut];
        }
        var position = Position().Match(text);
        if (position.Success)
            return new ScriptError(text[position.Length..], position.Groups["file"].Value, int.Parse(position.Groups["line"].Value), traceback);
        var first = TracebackPosition().Match(traceback);
        return first.Success
            ? new ScriptError(text, first.Groups["file"].Value, int.Parse(first.Groups["line"].Value), traceback)
            : new ScriptError(text, null, 0, traceback);
    }

    /// <summary>"Logic/Hall.lua, line 12", or null when the error names no script.</summary>
    public string? Location => File == null ? null : File + ", line " + Line;
}
