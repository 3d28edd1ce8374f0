using System.Collections.Concurrent;
using System.Text;
using KeraLua;
using CFunction = KeraLua.LuaFunction;
using KLua = KeraLua.Lua;

namespace Zendrel.Lua;

/// <summary>The Lua VM: runs chunks and modules, calls script functions, binds native classes.</summary>
public sealed partial class LuaVm : IDisposable
{
    const int MultipleResults = -1;

    static readonly CFunction s_traceback = Traceback;
    static readonly List<LuaVm> s_live = new();
    static LuaVm? s_last;

    readonly ConcurrentQueue<int> _releaseQueue = new();
    readonly int _tracebackRef;
    readonly int _kernelRef;
    string? _lastTraceback;
    int _callDepth;

    public LuaVm(LuaFileLoader? loader = null)
    {
        State = new KLua(openLibs: true) { Encoding = Encoding.UTF8 };
        Loader = loader ?? new LuaFileLoader();
        Objects = new LuaObjectTable(this);
        lock (s_live) s_live.Add(this);

        State.PushCFunction(s_traceback);
        _tracebackRef = State.Ref(LuaRegistry.Index);
        _kernelRef = LoadKernel();
        Objects.Initialise();
        Loader.Attach(this);
        BeginClass(typeof(object), null).End();
        LuaBindings.Register(this);
    }

    /// <summary>The KeraLua state, for native modules and code that works the stack directly.</summary>
    public KLua State { get; }

    public LuaFileLoader Loader { get; }

    public bool IsStarted { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Whether a script call is in progress; the VM cannot be disposed until it returns.</summary>
    public bool IsRunning => _callDepth > 0;

    internal LuaObjectTable Objects { get; }

    /// <summary>Finds the VM that owns a state (the main state or one of its coroutines).</summary>
    public static LuaVm Of(KLua state)
    {
        var main = state.MainThread;
        var last = s_last;
        if (last != null && ReferenceEquals(last.State, main)) return last;
        lock (s_live)
        {
            foreach (var vm in s_live)
                if (ReferenceEquals(vm.State, main)) return s_last = vm;
        }
        throw new InvalidOperationException("the Lua state belongs to no live VM");
    }

    /// <summary>Opens the platform's script libraries (the frame events) and marks the VM ready for scripts;
    /// the standard libraries are open from creation. A second call does nothing.</summary>
    public void Start()
    {
        if (IsStarted) return;
        DoBytes(ReadResource("Beats.lua"), "=beats");
        IsStarted = true;
    }

    public object?[]? DoString(string code, string chunkName = "chunk")
    {
        var l = EnterCall();
        int top = l.GetTop();
        var status = l.LoadString(code, chunkName);
        return RunLoaded(l, top, status);
    }

    /// <summary>Runs a chunk given as bytes: Lua source or precompiled bytecode; <paramref name="args"/> are its "...".</summary>
    public object?[]? DoBytes(byte[] chunk, string chunkName, object?[]? args = null)
    {
        var l = EnterCall();
        int top = l.GetTop();
        var status = l.LoadBuffer(chunk, chunkName);
        if (status != LuaStatus.OK) throw TakeError(l, top);
        int n = args?.Length ?? 0;
        EnsureStack(l, n);
        PushArguments(l, top, args, n);
        return CallProtected(l, top, n);
    }

    /// <summary>Runs a module found through the loader; ".lua"/".luac" names are taken as they are.</summary>
    public object?[]? DoFile(string name)
    {
        var l = EnterCall();
        var (moduleName, bytes, path) = Loader.ReadModule(name);
        int top = l.GetTop();
        var status = l.LoadBuffer(bytes, LuaFileLoader.ChunkName(moduleName));
        if (status != LuaStatus.OK && Loader.RepairUnloadable(path))
        {
            l.SetTop(top);
            (moduleName, bytes, _) = Loader.ReadModule(name, repairing: false);
            status = l.LoadBuffer(bytes, LuaFileLoader.ChunkName(moduleName));
        }
        return RunLoaded(l, top, status);
    }

    /// <summary>The scripts' require: returns the module's value.</summary>
    public object? Require(string name)
    {
        var l = EnterCall();
        int top = l.GetTop();
        l.GetGlobal("require");
        l.PushString(name);
        var results = CallProtected(l, top, 1);
        return results is { Length: > 0 } ? results[0] : null;
    }

    /// <summary>Dotted lookup: tables walked with normal gets, the last key read raw; null unless a function.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        var l = EnterCall();
        int top = l.GetTop();
        if (!PushFunction(l, top, dottedName)) return null;
        return new LuaFunction(this, l.Ref(LuaRegistry.Index));
    }

    /// <summary>A named call: false when <paramref name="dottedName"/> is no function (nothing is called);
    /// otherwise every result, or null when there are none.</summary>
    public bool TryCall(string dottedName, object?[]? args, out object?[]? results)
    {
        var l = EnterCall();
        int top = l.GetTop();
        results = null;
        int n = args?.Length ?? 0;
        EnsureStack(l, n);
        if (!PushFunction(l, top, dottedName)) return false;
        PushArguments(l, top, args, n);
        results = CallProtected(l, top, n);
        return true;
    }

    /// <summary>A typed named call with two arguments and one result, without allocation.</summary>
    public bool TryInvoke<T1, T2, TResult>(string dottedName, T1 a, T2 b, out TResult? result)
    {
        var l = EnterCall();
        int top = l.GetTop();
        result = default;
        if (!PushFunction(l, top, dottedName)) return false;
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        CallProtected(l, top, 2, 1);
        try
        {
            result = LuaMarshal.To<TResult>(l, -1);
        }
        finally
        {
            l.SetTop(top);
        }
        return true;
    }

    /// <summary>A typed named call with four arguments and no result, without boxing; false when
    /// <paramref name="dottedName"/> is no function (nothing is called).</summary>
    public bool TryInvoke<T1, T2, T3, T4>(string dottedName, T1 a, T2 b, T3 c, T4 d)
    {
        var l = EnterCall();
        int top = l.GetTop();
        if (!PushFunction(l, top, dottedName)) return false;
        LuaMarshal.Push(l, a);
        LuaMarshal.Push(l, b);
        LuaMarshal.Push(l, c);
        LuaMarshal.Push(l, d);
        CallProtected(l, top, 4, 0);
        l.SetTop(top);
        return true;
    }

    public object?[]? Call(LuaFunction function, params object?[]? args)
    {
        var l = EnterCall();
        int top = l.GetTop();
        int n = args?.Length ?? 0;
        EnsureStack(l, n);
        function.PushOnto(l);
        PushArguments(l, top, args, n);
        return CallProtected(l, top, n);
    }

    /// <summary>Pushes the arguments of a call; when one cannot be pushed the stack is put back at <paramref name="top"/>.</summary>
    static void PushArguments(KLua l, int top, object?[]? args, int n)
    {
        try
        {
            for (int i = 0; i < n; i++) LuaMarshal.Push(l, args![i]);
        }
        catch
        {
            l.SetTop(top);
            throw;
        }
    }

    /// <summary>Starts binding a class: a global <paramref name="name"/>, or a field of the global table <paramref name="table"/>.</summary>
    public LuaClassBuilder BeginClass(Type type, string? name, string? table = null) => new(this, type, name, table);

    /// <summary>Native objects the scripts still hold.</summary>
    public int LiveObjectCount => Objects.LiveCount;

    public void CollectGarbage()
    {
        EnterCall();
        State.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Opens a native module the way require would and leaves it in package.loaded (and as a global when asked).</summary>
    public void OpenModule(string name, CFunction open, bool setGlobal = false)
    {
        var l = EnterCall();
        int top = l.GetTop();
        l.RequireF(name, open, setGlobal);
        l.SetTop(top);
    }

    /// <summary>Opens a native module and stores it in the registry's "_LOADED" table under the given key.</summary>
    public void SetLoaded(string name, CFunction open)
    {
        var l = EnterCall();
        int top = l.GetTop();
        l.GetSubTable((int)LuaRegistry.Index, "_LOADED");
        l.PushCFunction(open);
        l.PushString(name);
        if (l.PCall(1, 1, 0) != LuaStatus.OK)
        {
            var message = LuaMarshal.DescribeError(l, -1);
            l.SetTop(top);
            throw new LuaScriptException(message);
        }
        l.SetField(-2, name);
        l.SetTop(top);
    }

    /// <summary>Compiles a Lua module and leaves it in package.preload, so that the first require runs it.</summary>
    public void Preload(string name, byte[] chunk, string chunkName)
    {
        var l = EnterCall();
        int top = l.GetTop();
        l.GetSubTable((int)LuaRegistry.Index, "_PRELOAD");
        if (l.LoadBuffer(chunk, chunkName) != LuaStatus.OK) throw TakeError(l, top);
        l.SetField(-2, name);
        l.SetTop(top);
    }

    /// <exception cref="InvalidOperationException">A script is running (a native function it called is disposing the VM).</exception>
    public void Dispose()
    {
        if (IsDisposed) return;
        if (IsRunning) throw new InvalidOperationException("the VM cannot be disposed while a script is running");
        IsDisposed = true;
        State.Close();
        lock (s_live)
        {
            s_live.Remove(this);
            if (ReferenceEquals(s_last, this)) s_last = null;
        }
        Objects.Clear();
    }

    internal KLua EnterCall()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        while (_releaseQueue.TryDequeue(out int reference)) State.Unref(LuaRegistry.Index, reference);
        return State;
    }

    /// <summary>Called from any thread (finalizers): the reference is released on the VM's next call.</summary>
    internal void QueueRelease(int reference)
    {
        if (!IsDisposed) _releaseQueue.Enqueue(reference);
    }

    internal void Release(int reference)
    {
        if (!IsDisposed) EnterCall().Unref(LuaRegistry.Index, reference);
    }

    internal void PushKernel(KLua l, string field)
    {
        l.RawGetInteger(LuaRegistry.Index, _kernelRef);
        l.PushString(field);
        l.RawGet(-2);
        l.Remove(-2);
    }

    /// <summary>Calls the function below <paramref name="nargs"/> arguments at the stack top, through the traceback handler.
    /// With all results asked for, they are returned and the stack is back at <paramref name="top"/>; with a fixed
    /// count, that many results are left just above <paramref name="top"/>.</summary>
    internal object?[]? CallProtected(KLua l, int top, int nargs, int nresults = MultipleResults)
    {
        int handler = top + 1;
        l.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        l.Insert(handler);
        LuaStatus status;
        _callDepth++;
        try
        {
            status = l.PCall(nargs, nresults, handler);
        }
        finally
        {
            _callDepth--;
        }
        if (status != LuaStatus.OK) throw TakeError(l, top);
        if (nresults != MultipleResults)
        {
            l.Remove(handler);
            return null;
        }
        var results = CollectResults(l, handler + 1);
        l.SetTop(top);
        return results;
    }

    internal LuaScriptException TakeError(KLua l, int top)
    {
        var message = LuaMarshal.DescribeError(l, -1);
        var traceback = _lastTraceback;
        _lastTraceback = null;
        l.SetTop(top);
        return new LuaScriptException(message, traceback);
    }

    static void EnsureStack(KLua l, int arguments)
    {
        if (!l.CheckStack(arguments + 8)) throw new LuaScriptException("stack overflow (" + arguments + " arguments)");
    }

    object?[]? RunLoaded(KLua l, int top, LuaStatus status)
    {
        if (status != LuaStatus.OK) throw TakeError(l, top);
        return CallProtected(l, top, 0);
    }

    static object?[]? CollectResults(KLua l, int first)
    {
        int count = l.GetTop() - first + 1;
        if (count <= 0) return null;
        var results = new object?[count];
        for (int i = 0; i < count; i++) results[i] = LuaMarshal.ToObject(l, first + i);
        return results;
    }

    /// <summary>A platform script embedded in this assembly.</summary>
    internal static byte[] ReadResource(string name)
    {
        using var stream = typeof(LuaVm).Assembly.GetManifestResourceStream("Zendrel.Lua." + name)
            ?? throw new InvalidOperationException("platform script " + name + " missing");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    int LoadKernel()
    {
        int top = State.GetTop();
        if (State.LoadBuffer(ReadResource("Kernel.lua"), "=kernel") != LuaStatus.OK) throw TakeError(State, top);
        LuaNative.PushWrappers(State.Handle);
        CallProtected(State, top, 1, 1);
        return State.Ref(LuaRegistry.Index);
    }

    /// <summary>Leaves the function named <paramref name="dottedName"/> on the stack, or restores the stack and returns false.</summary>
    bool PushFunction(KLua l, int top, string dottedName)
    {
        var keys = NameKeys(l, dottedName);
        if (!TryLookupFast(l, keys))
        {
            l.SetTop(top);
            PushKernel(l, "lookup");
            foreach (int key in keys) l.RawGetInteger(LuaRegistry.Index, key);
            CallProtected(l, top, keys.Length, 1);
        }
        if (l.Type(-1) == LuaType.Function) return true;
        l.SetTop(top);
        return false;
    }

    /// <summary>Walks the name without metamethods; false when a table on the way has a metatable.</summary>
    static bool TryLookupFast(KLua l, int[] keys)
    {
        l.PushGlobalTable();
        for (int i = 0; i < keys.Length; i++)
        {
            if (l.Type(-1) != LuaType.Table) { l.PushNil(); return true; }
            if (i < keys.Length - 1 && l.GetMetaTable(-1)) return false;
            l.RawGetInteger(LuaRegistry.Index, keys[i]);
            l.RawGet(-2);
            l.Remove(-2);
        }
        return true;
    }

    readonly Dictionary<string, int[]> _nameKeys = new();

    /// <summary>The parts of a dotted name as registry references to Lua strings, made once per name.</summary>
    int[] NameKeys(KLua l, string dottedName)
    {
        if (_nameKeys.TryGetValue(dottedName, out var keys)) return keys;
        int dot = dottedName.LastIndexOf('.');
        string[] parts = dot < 0 ? [dottedName] : [.. dottedName[..dot].Split('.'), dottedName[(dot + 1)..]];
        keys = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            l.PushString(parts[i]);
            keys[i] = l.Ref(LuaRegistry.Index);
        }
        _nameKeys[dottedName] = keys;
        return keys;
    }

    // Message handler: keeps the error value, records the traceback beside it.
    static int Traceback(IntPtr state)
    {
        try
        {
            var l = KLua.FromIntPtr(state);
            l.Traceback(l, 1);
            Of(l)._lastTraceback = l.ToString(-1, false);
            l.Pop(1);
        }
        catch (Exception)
        {
            // a traceback is a courtesy; the error value stays as it is
        }
        return 1;
    }
}
