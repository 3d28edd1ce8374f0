using static Zendrel.Lua.LuaApi;

namespace Zendrel.Lua.Modules.Protobuf;

/// <summary>Calls the script hooks of types from the encoder and decoder.</summary>
internal static class PbHooks
{
    /// <summary>Calls the hook with the value at <paramref name="index"/> and puts a non-nil result in its place.
    /// An error in the hook becomes the error of the whole call.</summary>
    public static void Call(IntPtr l, int hook, int index)
    {
        lua_rawgeti(l, RegistryIndex, hook);
        lua_pushvalue(l, index);
        if (PCall(l, 1, 1) != 0) throw new LuaCallbackException(luaL_ref(l, RegistryIndex));
        if (lua_type(l, -1) != TNil) lua_copy(l, -1, index);
        Pop(l, 1);
    }
}
