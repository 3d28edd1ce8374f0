using System.Text;
using KeraLua;
using CFunction = KeraLua.LuaFunction;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>Where a module search looked and what it found.</summary>
public sealed record LuaFileSearch(string? Path, IReadOnlyList<string> Searched);

/// <summary>Finds module files through an ordered list of search patterns ("?" stands for the module name) and
/// serves both <see cref="LuaVm.DoFile"/> and the scripts' require. Files ending in ".luac" pass through <see cref="Decode"/>.</summary>
public class LuaFileLoader
{
    public const string SourceExtension = LuaSourceText.SourceExtension;
    public const string EncodedExtension = ".luac";

    static readonly CFunction s_searcher = SearchModule;

    readonly List<string> _patterns = new();

    public IReadOnlyList<string> SearchPatterns => _patterns;

    public void AddSearchRoot(string root)
    {
        foreach (var pattern in PatternsOf(root))
            if (!_patterns.Contains(pattern)) _patterns.Add(pattern);
    }

    public void RemoveSearchRoot(string root)
    {
        foreach (var pattern in PatternsOf(root)) _patterns.Remove(pattern);
    }

    /// <summary>The first pattern naming an existing file, with every place looked at.</summary>
    public LuaFileSearch FindFile(string moduleName) => Search(moduleName.Replace('.', '/'), extension: null);

    /// <summary>The bytes of the module's file as stored, or null when no pattern names an existing file.</summary>
    public virtual byte[]? ReadFile(string name)
    {
        var found = FindFile(name);
        return found.Path == null ? null : File.ReadAllBytes(found.Path);
    }

    /// <summary>Turns the stored bytes of a ".luac" file into a chunk; the bytes as they are by default.</summary>
    protected virtual byte[] Decode(byte[] bytes, string path) => bytes;

    /// <summary>Called once when a module's file is missing (<paramref name="paths"/>: every place searched) or does
    /// not load (the file that failed): true when one of them was put right, so that the load is tried once more.
    /// Nothing is put right by default.</summary>
    protected virtual bool Repair(IReadOnlyList<string> paths) => false;

    public static string ChunkName(string moduleName) => LuaSourceText.ChunkName(moduleName);

    /// <summary>Resolves a DoFile name: a ".lua" or ".luac" suffix picks the file form, otherwise every pattern is tried.</summary>
    internal (string ModuleName, byte[] Bytes, string Path) ReadModule(string name, bool repairing = true)
    {
        string? extension = null;
        string moduleName = name;
        if (name.EndsWith(EncodedExtension, StringComparison.Ordinal)) extension = EncodedExtension;
        else if (name.EndsWith(SourceExtension, StringComparison.Ordinal)) extension = SourceExtension;
        if (extension != null) moduleName = name[..^extension.Length];
        moduleName = moduleName.Replace('.', '/');

        var found = Search(moduleName, extension);
        if (found.Path == null && repairing && Repair(found.Searched)) found = Search(moduleName, extension);
        if (found.Path == null)
            throw new LuaScriptException($"cannot open {name}: No such file or directory" + Describe(found.Searched));
        try
        {
            return (moduleName, Load(found.Path), found.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (repairing && Repair([found.Path])) return ReadModule(name, repairing: false);
            throw new LuaScriptException(LoadFailure(name, found.Path, e.Message));
        }
    }

    /// <summary>Puts right a file that was read but does not compile; true when it should be read once more.</summary>
    internal bool RepairUnloadable(string path) => Repair([path]);

    internal void Attach(LuaVm vm)
    {
        var l = vm.State;
        int top = l.GetTop();
        l.GetGlobal("package");
        l.GetField(-1, "path");
        var defaults = (l.ToString(-1, false) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        _patterns.InsertRange(0, defaults.Distinct().Where(p => !_patterns.Contains(p)));
        l.Pop(1);
        l.PushString("");
        l.SetField(-2, "path");
        // package.preload first, as Lua's own require does, then the search patterns.
        l.CreateTable(2, 0);
        l.GetField(-2, "searchers");
        l.RawGetInteger(-1, 1);
        l.RawSetInteger(-3, 1);
        l.Pop(1);
        l.PushCFunction(s_searcher);
        l.RawSetInteger(-2, 2);
        l.SetField(-2, "searchers");
        l.SetTop(top);
    }

    byte[] Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (path.EndsWith(EncodedExtension, StringComparison.Ordinal)) bytes = Decode(bytes, path);
        return LuaSourceText.SkipFirstLineComment(bytes);
    }

    LuaFileSearch Search(string moduleName, string? extension)
    {
        var searched = new List<string>();
        foreach (var pattern in _patterns)
        {
            if (extension != null && !pattern.EndsWith("?" + extension, StringComparison.Ordinal)) continue;
            var path = pattern.Replace("?", moduleName);
            searched.Add(path);
            if (File.Exists(path)) return new LuaFileSearch(path, searched);
        }
        return new LuaFileSearch(null, searched);
    }

    /// <summary>Pushes the compiled chunk of the file; null, with nothing pushed, or what failed.</summary>
    static string? LoadChunk(KLua l, LuaFileLoader loader, string path, string moduleName)
    {
        try
        {
            var bytes = loader.Load(path);
            if (l.LoadBuffer(bytes, ChunkName(moduleName)) == LuaStatus.OK) return null;
            var failure = LuaMarshal.DescribeError(l, -1);
            l.Pop(1);
            return failure;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    static string LoadFailure(string name, string path, string failure) =>
        $"error loading module '{name}' from file '{path}':\n\t{failure}";

    static string Describe(IReadOnlyList<string> searched)
    {
        var text = new StringBuilder();
        foreach (var place in searched) text.Append("\n\tno file '").Append(place).Append('\'');
        return text.ToString();
    }

    static string[] PatternsOf(string root)
    {
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root))
            throw new ArgumentException(root + " is not a full path");
        var prefix = root.EndsWith('/') ? root : root + "/";
        return [prefix + "?" + SourceExtension, prefix + "?" + EncodedExtension];
    }

    // package.searchers[2]: returns a loader and the file path, or the places searched.
    static int SearchModule(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        try
        {
            var vm = LuaVm.Of(l);
            var loader = vm.Loader;
            var name = l.ToString(1, false) ?? "";
            var moduleName = name.Replace('.', '/');
            var found = loader.FindFile(moduleName);
            if (found.Path == null && loader.Repair(found.Searched)) found = loader.FindFile(moduleName);
            if (found.Path == null)
            {
                l.PushString(Describe(found.Searched).TrimStart('\n', '\t'));
                return 1;
            }
            var failure = LoadChunk(l, loader, found.Path, moduleName);
            if (failure != null && loader.Repair([found.Path])) failure = LoadChunk(l, loader, found.Path, moduleName);
            if (failure != null)
            {
                vm.PushKernel(l, "raiser");
                l.PushString(LoadFailure(name, found.Path, failure));
                l.Call(1, 1);
            }
            l.PushString(found.Path);
            return 2;
        }
        catch (Exception e)
        {
            l.PushString("\n\t" + e.Message);
            return 1;
        }
    }
}
