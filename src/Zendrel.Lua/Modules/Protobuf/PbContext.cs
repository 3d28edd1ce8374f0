using System.Runtime.InteropServices;
using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>
/// What the pb modules of one VM share: the options, the current type state (its own, or the process-wide one
/// that pb.unsafe.use("global") selects), and the script values kept per type: defaults tables and hooks, held
/// as registry references. The functions of the modules find it as their first upvalue.
/// </summary>
internal sealed unsafe class PbContext
{
    const string RegistryKey = "zendrel.pb.context";
    const string ClassName = "zendrel.pb.context";

    static readonly KeraLua.LuaFunction s_collect = Collect;

    // The state pb.unsafe.use("global") selects in every VM; a state's setdefault makes it this one.
    static PbState s_global = new();
    static readonly Lock s_globalLock = new();

    readonly Dictionary<int, int> _defaults = [];
    readonly Dictionary<int, int> _hooks = [];
    readonly Dictionary<int, int> _encodeHooks = [];
    readonly Stack<WireWriter> _writers = new();

    public PbContext()
    {
        Local = new PbState();
        Current = Local;
    }

    public PbOptions Options { get; } = new();

    /// <summary>This VM's own state, the one pb.unsafe.use("local") selects.</summary>
    public PbState Local { get; private set; }

    public PbState Current { get; private set; }

    /// <summary>Registry references of the metatables given to decoded arrays and maps ("*arr", "*map"), 0 for none.</summary>
    public int ArrayMetatable;
    public int MapMetatable;

    public static PbState Global
    {
        get { lock (s_globalLock) return s_global; }
        set { lock (s_globalLock) s_global = value; }
    }

    /// <summary>Makes <paramref name="state"/> current (and this VM's own); the script values kept per type are dropped.</summary>
    public void Use(IntPtr l, PbState state, bool asLocal)
    {
        if (asLocal) Local = state;
        Current = state;
        ForgetAll(l);
    }

    /// <summary>Pushes the context userdata of the VM, made on first use.</summary>
    public static void Push(IntPtr l)
    {
        if (lua_getfield(l, RegistryIndex, RegistryKey) == TUserData) return;
        Pop(l, 1);
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)IntPtr.Size, 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(new PbContext()));
        if (luaL_newmetatable(l, ClassName) != 0)
        {
            lua_pushcclosure(l, s_collect, 0);
            SetField(l, -2, "__gc");
        }
        lua_setmetatable(l, -2);
        lua_pushvalue(l, -1);
        SetField(l, RegistryIndex, RegistryKey);
    }

    /// <summary>The context of a module function (its first upvalue).</summary>
    public static PbContext Of(IntPtr l) =>
        (PbContext)GCHandle.FromIntPtr(*(IntPtr*)lua_touserdata(l, UpvalueIndex(1))).Target!;

    public WireWriter RentWriter() => _writers.TryPop(out var w) ? w : new WireWriter();

    /// <summary>Keeps a few writers for the next calls; one grown past 1 MiB is left to the collector.</summary>
    public void ReturnWriter(WireWriter writer)
    {
        writer.Clear();
        if (_writers.Count < 4 && writer.Storage.Length <= 1 << 20) _writers.Push(writer);
    }

    public int DefaultsRef(PbType type) => _defaults.GetValueOrDefault(type.Id);

    /// <summary>Stores the value on top of the stack (popped) as the type's defaults table; nil removes it.</summary>
    public void SetDefaultsRef(IntPtr l, PbType type) => Store(l, _defaults, type.Id);

    public int HookRef(PbType type, bool encode) => (encode ? _encodeHooks : _hooks).GetValueOrDefault(type.Id);

    public void SetHookRef(IntPtr l, PbType type, bool encode) => Store(l, encode ? _encodeHooks : _hooks, type.Id);

    /// <summary>Drops the defaults table of a type that was loaded again or cleared.</summary>
    public void Forget(IntPtr l, PbType type)
    {
        if (_defaults.Remove(type.Id, out int r)) luaL_unref(l, RegistryIndex, r);
    }

    public void ForgetAll(IntPtr l)
    {
        foreach (int r in _defaults.Values) luaL_unref(l, RegistryIndex, r);
        _defaults.Clear();
    }

    static void Store(IntPtr l, Dictionary<int, int> table, int id)
    {
        if (table.Remove(id, out int old)) luaL_unref(l, RegistryIndex, old);
        if (lua_type(l, -1) == TNil)
        {
            Pop(l, 1);
            return;
        }
        table[id] = luaL_ref(l, RegistryIndex);
    }

    static int Collect(IntPtr l)
    {
        var slot = (IntPtr*)lua_touserdata(l, 1);
        if (slot != null && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }
        return 0;
    }
}
