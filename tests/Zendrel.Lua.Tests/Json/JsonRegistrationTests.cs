/*
 * Checks that a host can open both modules itself and store them in the registry table that
 * require consults first, with no openers passed to NativeModuleState.
 */
using KeraLua;
using Zendrel.Lua.Modules.Json;

namespace Zendrel.Lua.Tests;

public sealed class JsonRegistrationTests
{
    [Fact]
    public void Modules_stored_in_loaded_by_the_host_are_found_by_require()
    {
        using var state = new NativeModuleState();
        var lua = state.Lua;
        // The stack order matters: the _LOADED table is pushed first, each open call leaves its
        // module on top, and SetField(-2) pops that module into the table beneath it. SetTop(0)
        // then clears the stack for Run.
        lua.GetField(LuaRegistry.Index, "_LOADED");
        JsonModule.OpenJson(lua.Handle);
        lua.SetField(-2, JsonModule.Name);
        JsonModule.OpenSafe(lua.Handle);
        lua.SetField(-2, JsonModule.SafeName);
        lua.SetTop(0);

        var result = state.Run("""
            local cjson, safe = require('cjson'), require('cjson.safe')
            local fromCoroutine = coroutine.wrap(function() return cjson.encode(cjson.decode('[1,{"a":null}]')) end)()
            local ok, err = pcall(cjson.decode, '{')
            return cjson._NAME, safe._NAME, fromCoroutine, ok, err, safe.decode('{')
            """);
        Assert.Equal(new object?[] { "cjson", "cjson.safe", "[1,{\"a\":null}]", false, "Expected object key string but found T_END at character 2", null, "Expected object key string but found T_END at character 2" }, result);
    }
}
