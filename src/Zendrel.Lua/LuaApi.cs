/*
 * Imports the Lua C functions that work on a raw state pointer and adds small helpers for stack
 * indexes, text and chunks. The imports fall into two groups: those with SuppressGCTransition skip
 * the runtime's switch out of managed mode, while the plain ones may allocate, run metamethods or
 * call back into managed code. Moving a function into the first group is only valid if it is short
 * and can never re-enter managed code. Values travel over the Lua stack, so callers have to track
 * what each call pushes and pops.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua;

/// <summary>The raw Lua C API on the library KeraLua ships, for the hot paths of bound calls and native modules.
/// The imports marked SuppressGCTransition are short, never call back and never raise.</summary>
internal static unsafe partial class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// The registry's pseudo-index in Lua 5.4: minus the stack limit of 1000000, minus 1000. It
    /// names no stack slot.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// As a result count, keeps however many values the called function returns.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// The codes lua_type returns; TNone means the index holds no value at all, unlike TNil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7;

    /// <summary>
    /// Upvalues sit just below the registry index and count from 1: the first is -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettop(IntPtr l);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_type(IntPtr l, int idx);

    /// <summary>
    /// Tests the representation, not the value: 3 gives 1, the float 3.0 gives 0.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isinteger(IntPtr l, int idx);

    /// <summary>
    /// Also converts integral floats and numeric strings; on failure it returns 0 with isnum 0, so
    /// a 0 alone does not tell the cases apart.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long lua_tointegerx(IntPtr l, int idx, out int isnum);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double lua_tonumberx(IntPtr l, int idx, out int isnum);

    /// <summary>
    /// Gives the block address of a full userdata, the pointer itself of a light one, and null for
    /// other types.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_touserdata(IntPtr l, int idx);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushinteger(IntPtr l, long n);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnumber(IntPtr l, double n);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushboolean(IntPtr l, int b);

    /// <summary>
    /// Pushes t[n] without metamethods, nil when absent, and returns the type of what it pushed.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawgeti(IntPtr l, int idx, long n);

    /// <summary>
    /// Keeps the normal transition because with upvalues it allocates, which may run a collection
    /// step and with it finalizers that call back.
    /// </summary>
    [LibraryImport(Lib), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    // Growing the stack may collect only in an emergency, which runs no finalizer, so nothing calls back.
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr l, int n);

    // Settop never reaches a to-be-closed variable: no native function here marks one.
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr l, int idx);

    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushvalue(IntPtr l, int idx);

    /// <summary>
    /// Turns the elements from idx to the top by n places towards the top; idx -2 with n 1 swaps
    /// the top two.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rotate(IntPtr l, int idx, int n);

    /// <summary>
    /// Overwrites the target slot in place; the stack height does not change.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_copy(IntPtr l, int from, int to);

    /// <summary>
    /// Only nil and false give 0; the number 0 and an empty string count as true.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_toboolean(IntPtr l, int idx);

    /// <summary>
    /// Replaces the key on top of the stack with its value.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawget(IntPtr l, int idx);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getmetatable(IntPtr l, int idx);

    // A raw set may grow the table but runs no collection step, so nothing calls back.
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr l, int idx, long n);

    /// <summary>Only on a table without a metatable: then no metamethod runs and nothing calls back.</summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getfield(IntPtr l, int idx, byte* k);

    /// <summary>Only on a table without a metatable: then no metamethod runs and nothing calls back.</summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setfield(IntPtr l, int idx, byte* k);

    /// <summary>lua_tolstring for a value known to be a string, which it does not convert.</summary>
    [LibraryImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* StringBytes(IntPtr l, int idx, out nuint len);

    /// <summary>
    /// Takes a managed delegate, which the caller has to keep referenced for as long as Lua may
    /// call it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushcclosure(IntPtr l, CFunction fn, int n);
    /// <summary>
    /// May run an __index metamethod, and converts the key to UTF-8 on each call.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_getfield(IntPtr l, int idx, [MarshalAs(UnmanagedType.LPUTF8Str)] string k);
    /// <summary>
    /// Takes a key already in native UTF-8, such as one from NativeName, which spares that
    /// conversion.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_getfield(IntPtr l, int idx, IntPtr k);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_typename(IntPtr l, int tp);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_isstring(IntPtr l, int idx);
    /// <summary>
    /// Turns a number into a string in its own stack slot, which would confuse lua_next if that
    /// slot were the key.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern byte* lua_tolstring(IntPtr l, int idx, out nuint len);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_rawequal(IntPtr l, int a, int b);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_topointer(IntPtr l, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushnil(IntPtr l);
    /// <summary>
    /// Lua makes its own copy, and the explicit length lets the bytes contain zeros.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern IntPtr lua_pushlstring(IntPtr l, byte* s, nuint len);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_createtable(IntPtr l, int narr, int nrec);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int nuvalue);
    /// <summary>
    /// Pushes one value even when the userdata has no such slot: then nil, with TNone returned.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_getiuservalue(IntPtr l, int idx, int n);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_setiuservalue(IntPtr l, int idx, int n);
    /// <summary>
    /// Pops the value on top and the key below it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_rawset(IntPtr l, int idx);
    /// <summary>
    /// Pops a key and pushes the next key and value; at the end it returns 0 and pushes nothing.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_next(IntPtr l, int idx);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_setmetatable(IntPtr l, int idx);
    /// <summary>
    /// Returns 0 on success; otherwise a single error value replaces the function and its
    /// arguments.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    /// <summary>
    /// Unprotected: an error in the called function unwinds past this call to the nearest protected
    /// one.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_callk(IntPtr l, int nargs, int nresults, IntPtr ctx, IntPtr k);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_loadbufferx(IntPtr l, byte* buff, nuint size, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, IntPtr mode);
    /// <summary>
    /// Leaves the metatable on the stack either way; 0 means the name was already registered.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_newmetatable(IntPtr l, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    /// <summary>
    /// Returns null, without raising, when the value is no userdata with the named metatable.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void* luaL_testudata(IntPtr l, int idx, IntPtr name);
    /// <summary>
    /// Pops the value and returns its key in table t, to be released through luaL_unref.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern int luaL_ref(IntPtr l, int t);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void luaL_unref(IntPtr l, int t, int r);
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)] public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    /// <summary>
    /// Bytes for a string, the length without __len for a table, the block size for a userdata, 0
    /// otherwise.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial ulong lua_rawlen(IntPtr l, int idx);

    /// <summary>A name kept as a native UTF-8 string for the life of the process, for calls on hot paths.</summary>
    public static IntPtr NativeName(string name) => Marshal.StringToCoTaskMemUTF8(name);

    /// <summary>
    /// A negative settop index names the new top: popping 1 passes -2, popping 0 passes -1 and
    /// changes nothing.
    /// </summary>
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    /// <summary>
    /// Message handler 0 leaves the error value as it was raised.
    /// </summary>
    public static int PCall(IntPtr l, int nargs, int nresults) => lua_pcallk(l, nargs, nresults, 0, IntPtr.Zero, IntPtr.Zero);

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // An empty span pins to a null pointer, which Lua accepts with length 0.
        fixed (byte* p = bytes) lua_pushlstring(l, p, (nuint)bytes.Length);
    }

    public static void PushText(IntPtr l, string text) => PushBytes(l, Encoding.UTF8.GetBytes(text));

    public static void SetField(IntPtr l, int table, string key)
    {
        // Value is on top; the key goes under it and rawset stores the pair.
        PushText(l, key);
        lua_rotate(l, -2, 1);
        // The pushed key moved relative positions down by one, so a table given as -2 is now at
        // -3. Positive indexes and pseudo-indexes do not move. The store is raw, so __newindex is
        // not run.
        lua_rawset(l, table < 0 && table > RegistryIndex ? table - 1 : table);
    }

    /// <summary>
    /// Fixes a relative index before pushes shift it: with 5 elements, -1 becomes 5. Positive
    /// indexes and pseudo-indexes pass through.
    /// </summary>
    public static int AbsIndex(IntPtr l, int idx) => idx > 0 || idx <= RegistryIndex ? idx : lua_gettop(l) + idx + 1;

    /// <summary>Loads a chunk of source onto the stack; false (with the message on the stack) when it does not compile.</summary>
    public static bool LoadChunk(IntPtr l, ReadOnlySpan<byte> code, string name)
    {
        // The null mode accepts both source text and precompiled chunks.
        fixed (byte* p = code)
            return luaL_loadbufferx(l, p, (nuint)code.Length, name, IntPtr.Zero) == 0;
    }

    /// <summary>
    /// The span points into Lua's own memory and is valid only while that string stays referenced
    /// in the VM, so copy it before popping. Values that are neither string nor number give an
    /// empty span.
    /// </summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr l, int idx)
    {
        byte* p = lua_tolstring(l, idx, out nuint len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>Text of a string or number value, for messages and names.</summary>
    public static string ToText(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        if (t != TString && t != TNumber) return TypeName(l, idx);
        // Works on a copy because the conversion changes a number in its slot; the caller's value
        // keeps its type. This needs one free stack slot.
        lua_pushvalue(l, idx);
        string s = Encoding.UTF8.GetString(ToBytes(l, -1));
        Pop(l, 1);
        return s;
    }

    public static string TypeName(IntPtr l, int idx) =>
        Marshal.PtrToStringUTF8(lua_typename(l, lua_type(l, idx))) ?? "?";
}
