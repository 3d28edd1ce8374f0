using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zendrel.Lua;

/// <summary>Direct imports of the Lua C functions on the hot path of bound calls. The ones marked
/// SuppressGCTransition are short, never call back and never raise.</summary>
internal static unsafe partial class LuaApi
{
    const string Library = "lua54";

    [LibraryImport(Library, EntryPoint = "lua_gettop"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial int GetTop(IntPtr l);

    [LibraryImport(Library, EntryPoint = "lua_type"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial int Type(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_isinteger"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial int IsInteger(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_tointegerx"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial long ToIntegerX(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_tonumberx"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial double ToNumberX(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library, EntryPoint = "lua_touserdata"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial IntPtr ToUserData(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_pushinteger"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void PushInteger(IntPtr l, long value);

    [LibraryImport(Library, EntryPoint = "lua_pushnumber"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void PushNumber(IntPtr l, double value);

    [LibraryImport(Library, EntryPoint = "lua_pushboolean"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void PushBoolean(IntPtr l, int value);

    [LibraryImport(Library, EntryPoint = "lua_rawgeti"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial int RawGetInteger(IntPtr l, int index, long n);

    [LibraryImport(Library, EntryPoint = "lua_pushcclosure"), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void PushCClosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> function, int upvalues);

    internal const int TypeUserData = 7;
}
