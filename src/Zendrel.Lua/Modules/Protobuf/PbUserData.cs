using System.Runtime.InteropServices;
using static Zendrel.Lua.LuaApi;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Userdata holding a managed object (buffer, slice, state) by a GC handle, with a class metatable
/// whose methods are the module's table and whose tostring is "CLASS: 0x...".</summary>
internal static unsafe class PbUserData
{
    public const string BufferClass = "pb.Buffer";
    public const string SliceClass = "pb.Slice";
    public const string StateClass = "pb.State";

    static readonly Dictionary<string, IntPtr> s_names = new()
    {
        [BufferClass] = NativeName(BufferClass),
        [SliceClass] = NativeName(SliceClass),
        [StateClass] = NativeName(StateClass),
    };

    static readonly CFunction s_collect = Collect;
    static readonly CFunction s_bufferText = state => ToString(state, BufferClass);
    static readonly CFunction s_sliceText = state => ToString(state, SliceClass);
    static readonly CFunction s_stateText = state => ToString(state, StateClass);

    /// <summary>Makes the class metatable once: __gc, __tostring, and __index the table at <paramref name="methods"/>.</summary>
    public static void DefineClass(IntPtr l, string className, int methods)
    {
        methods = AbsIndex(l, methods);
        luaL_newmetatable(l, className);
        lua_pushcclosure(l, s_collect, 0);
        SetField(l, -2, "__gc");
        lua_pushcclosure(l, className switch { BufferClass => s_bufferText, SliceClass => s_sliceText, _ => s_stateText }, 0);
        SetField(l, -2, "__tostring");
        lua_pushvalue(l, methods);
        SetField(l, -2, "__index");
        Pop(l, 1);
    }

    /// <summary>Sets a metamethod of a class defined with <see cref="DefineClass"/> to the value on top (popped).</summary>
    public static void SetMeta(IntPtr l, string className, string name)
    {
        luaL_newmetatable(l, className);
        lua_rotate(l, -2, 1);
        SetField(l, -2, name);
        Pop(l, 1);
    }

    public static void Push(IntPtr l, object target, string className)
    {
        var slot = (IntPtr*)lua_newuserdatauv(l, (nuint)IntPtr.Size, 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(target));
        lua_getfield(l, RegistryIndex, s_names[className]);
        lua_setmetatable(l, -2);
    }

    /// <summary>The object of a userdata of the class at <paramref name="idx"/>, or null.</summary>
    public static T? Get<T>(IntPtr l, int idx, string className) where T : class
    {
        var slot = (IntPtr*)luaL_testudata(l, idx, s_names[className]);
        return slot == null || *slot == IntPtr.Zero ? null : GCHandle.FromIntPtr(*slot).Target as T;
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

    static int ToString(IntPtr l, string className)
    {
        PushText(l, $"{className}: 0x{(long)lua_touserdata(l, 1):x}");
        return 1;
    }
}
