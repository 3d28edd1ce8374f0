namespace Zendrel.Lua;

/// <summary>What Lua's own file loader does to a file's bytes before it compiles them.</summary>
public static class LuaSourceText
{
    public const string SourceExtension = ".lua";

    /// <summary>The chunk name a module is compiled under ("@Logic/HallManager.lua"), so errors and tracebacks name its file.</summary>
    public static string ChunkName(string moduleName) => "@" + moduleName + SourceExtension;

    /// <summary>Drops a UTF-8 byte-order mark and a first line starting with '#' (a "#!" line); the line's end
    /// is kept so that line numbers stay those of the file. The bytes come back unchanged when there is neither.</summary>
    public static byte[] SkipFirstLineComment(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        if (bytes.Length <= start || bytes[start] != (byte)'#') return start == 0 ? bytes : bytes[start..];
        int end = Array.IndexOf(bytes, (byte)'\n', start);
        return end < 0 ? [] : bytes[end..];
    }
}
