using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using KeraLua;
using Zendrel.Lua;
using KLua = KeraLua.Lua;

namespace Zendrel.Pack;

/// <summary>Checks Lua scripts and compiles them to VM bytecode (debug information kept, so errors keep their lines).</summary>
public sealed partial class ScriptCompiler : IDisposable
{
    readonly KLua _state = new(openLibs: false);

    /// <summary>
    /// Compiles <paramref name="source"/> of module <paramref name="moduleName"/> ("Logic/HallManager") under the
    /// chunk name the script host gives it. A syntax error names <paramref name="file"/> and the line.
    /// </summary>
    public byte[] Compile(byte[] source, string moduleName, string file)
    {
        var chunkName = LuaSourceText.ChunkName(moduleName);
        if (_state.LoadBuffer(LuaSourceText.SkipFirstLineComment(source), chunkName) != LuaStatus.OK)
        {
            var message = _state.ToString(-1) ?? "unknown error";
            _state.Pop(1);
            var match = LineOfError().Match(message);
            throw new PackException(match.Success
                ? $"{file}: line {match.Groups[1].Value}: {match.Groups[2].Value}"
                : $"{file}: {message}");
        }
        using var output = new MemoryStream();
        LuaWriter writer = (_, data, size, _) =>
        {
            var chunk = new byte[(int)size];
            Marshal.Copy(data, chunk, 0, chunk.Length);
            output.Write(chunk);
            return 0;
        };
        var status = _state.Dump(writer, IntPtr.Zero, false);
        GC.KeepAlive(writer);
        _state.Pop(1);
        if (status != 0) throw new PackException($"{file}: the compiled script could not be written (status {status})");
        return output.ToArray();
    }

    public void Dispose() => _state.Dispose();

    // "Logic/HallManager.lua:12: unexpected symbol near 'x'"
    [GeneratedRegex(@"^[^\n]*?:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex LineOfError();
}
