using Zendrel.Lua.Modules.Bit;
using Zendrel.Lua.Modules.Json;
using Zendrel.Lua.Modules.Lpeg;
using Zendrel.Lua.Modules.Protobuf;
using Zendrel.Lua.Modules.Socket;
using CFunction = KeraLua.LuaFunction;

namespace Zendrel.Lua.Modules;

/// <summary>The native script modules as every host of the platform registers them.</summary>
public static class NativeModules
{
    static readonly CFunction s_openPb = PbModule.Open;
    static readonly CFunction s_openLpeg = LpegModule.Open;
    static readonly CFunction s_openBit = BitModule.Open;
    static readonly CFunction s_openSocket = SocketModule.Open;
    static readonly CFunction s_openJson = JsonModule.OpenJson;
    static readonly CFunction s_openJsonSafe = JsonModule.OpenSafe;

    /// <summary>pb, lpeg, bit and socket.core opened, cjson and cjson.safe loaded, re ready for require.</summary>
    public static void Open(LuaVm vm)
    {
        vm.OpenModule(PbModule.Name, s_openPb);
        vm.OpenModule(LpegModule.Name, s_openLpeg);
        vm.OpenModule(BitModule.Name, s_openBit);
        vm.OpenModule(SocketModule.Name, s_openSocket);
        vm.SetLoaded(JsonModule.Name, s_openJson);
        vm.SetLoaded(JsonModule.SafeName, s_openJsonSafe);
        vm.Preload(ReModule.Name, LuaVm.ReadResource(ReModule.Resource), "=" + ReModule.Name);
    }
}
