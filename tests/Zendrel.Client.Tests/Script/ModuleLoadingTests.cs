/*
 * Tests how the script VM finds and loads modules: which file wins, how encrypted and precompiled
 * files are handled, what errors say, and how search roots are added and removed. DoFile takes a
 * path and require a dotted name, and both follow the same search order. Test files are written
 * under the host's data folder, and modules report through Lua globals that Global reads back.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class ModuleLoadingTests : IDisposable
{
    readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    object? Global(string name) => _host.Lua.getLuaState()!.DoString("return " + name)?[0];

    /// <summary>
    /// Search order is the data folder before its lua subfolder, and in each place .lua before
    /// .luac. The second row shows that the folder counts for more than the extension.
    /// </summary>
    public static TheoryData<string[], string> Precedence => new()
    {
        { ["Logic/Pick.lua", "lua/Logic/Pick.luac"], "Logic/Pick.lua" },
        { ["Logic/Pick.luac", "lua/Logic/Pick.lua"], "Logic/Pick.luac" },
        { ["lua/Logic/Pick.lua", "lua/Logic/Pick.luac"], "lua/Logic/Pick.lua" },
        { ["lua/Logic/Pick.luac"], "lua/Logic/Pick.luac" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void The_first_existing_file_in_search_order_is_the_module_for_DoFile_and_require(string[] files, string winner)
    {
        foreach (var file in files)
        {
            // Each candidate adds its own name to the global, so the result tells which file ran
            // and how often.
            var source = "picked = (picked or '') .. '" + file + ";'";
            if (file.EndsWith(".luac")) _host.WriteEncrypted(file, source);
            else _host.Write(file, source);
        }
        _host.Start();

        _host.Lua.DoFile("Logic/Pick");
        _host.Lua.getLuaState()!.DoString("require('Logic.Pick')");

        // The winner appears twice because DoFile doesn't mark the module as loaded, so require
        // runs it again.
        Assert.Equal(winner + ";" + winner + ";", Global("picked"));
    }

    [Fact]
    public void A_file_name_with_an_extension_picks_that_file_form()
    {
        _host.Write("Form.lua", "form = 'source'");
        _host.WriteEncrypted("Form.luac", "form = 'encrypted'");
        _host.Start();

        _host.Lua.DoFile("Form.luac");
        Assert.Equal("encrypted", Global("form"));
        _host.Lua.DoFile("Form.lua");
        Assert.Equal("source", Global("form"));
    }

    [Fact]
    public void Encrypted_bytes_under_a_lua_name_are_compiled_as_they_are()
    {
        _host.Start();
        // WriteEncrypted supplies the cipher bytes, which are then stored under .lua; deleting the
        // .luac leaves the .lua file as the one match.
        var encrypted = File.ReadAllBytes(_host.WriteEncrypted("Plain.luac", "x = 1"));
        _host.Write("Plain.lua", encrypted);
        File.Delete(ScriptHost.DataPath + "Plain.luac");

        Assert.Throws<LuaScriptException>(() => _host.Lua.DoFile("Plain"));
        Assert.Null(Global("x"));
    }

    [Fact]
    public void Precompiled_chunks_run_both_encrypted_and_plain()
    {
        _host.Start();
        var vm = _host.Lua.getLuaState()!;
        vm.DoString("function DumpChunk() return string.dump(load('compiled = (compiled or 0) + 1')) end");
        using var dump = vm.GetFunction("DumpChunk")!;
        var chunk = dump.Invoke<byte[]>()!;
        // The .luac name gets encrypted bytecode and the .lua name plain bytecode, matching how
        // each extension is loaded. The chunk adds 1 per run, so 2 means both forms ran.
        _host.Write("Compiled.luac", Xxtea.Encrypt(chunk, Mp3Tools.Mp3.wavCode));
        _host.Write("lua/Compiled.lua", chunk);

        _host.Lua.DoFile("Compiled.luac");
        _host.Lua.DoFile("Compiled.lua");

        Assert.Equal(2L, Global("compiled"));
    }

    [Fact]
    public void A_missing_module_names_every_place_searched()
    {
        _host.Start();
        var data = ScriptHost.DataPath;

        var error = Assert.Throws<LuaScriptException>(() => _host.Lua.DoFile("Logic/Nope"));

        Assert.StartsWith("cannot open Logic/Nope: No such file or directory", error.Message);
        string[] places = [data + "Logic/Nope.lua", data + "Logic/Nope.luac", data + "lua/Logic/Nope.lua", data + "lua/Logic/Nope.luac"];
        // The message may list places outside the data folder too, so such lines are filtered out
        // before the order is compared.
        var listed = error.Message.Split('\n').Skip(1).Select(line => line.Trim()).Where(line => line.Contains(data)).ToList();
        Assert.Equal(places.Select(p => "no file '" + p + "'"), listed);
        var requireError = Assert.Throws<LuaScriptException>(() => _host.Lua.getLuaState()!.DoString("require('Logic.Nope')"));
        Assert.All(places, place => Assert.Contains(place, requireError.Message));
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Broken.luac")]
    public void An_encrypted_file_with_a_wrong_length_word_fails_cleanly_and_the_vm_keeps_working(string name)
    {
        _host.Start();
        var path = _host.WriteEncrypted("Broken.luac", "broken = true");
        var bytes = File.ReadAllBytes(path);
        // Changes one cipher byte and leaves the file size alone; XXTEA mixes the whole block, so
        // the decrypted length word no longer fits.
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<LuaScriptException>(() => _host.Lua.DoFile(name));
        Assert.StartsWith("error loading module '" + name + "' from file '" + path + "':", error.Message);
        Assert.Contains("length word", error.Message);

        var requireError = Assert.Throws<LuaScriptException>(() => _host.Lua.getLuaState()!.DoString("require('Broken')"));
        Assert.Contains("error loading module 'Broken' from file '" + path + "':", requireError.Message);
        Assert.Contains("length word", requireError.Message);
        Assert.Equal(0, _host.Lua.getLuaState()!.State.GetTop());
        Assert.Equal(2L, Global("1 + 1"));
    }

    [Fact]
    public void A_truncated_encrypted_file_fails_cleanly()
    {
        _host.Start();
        // Five bytes don't make whole 32-bit words, which XXTEA works on.
        _host.Write("Short.luac", [1, 2, 3, 4, 5]);

        Assert.Contains("length word", Assert.Throws<LuaScriptException>(() => _host.Lua.DoFile("Short")).Message);
    }

    [Fact]
    public void Search_roots_added_twice_leave_one_pair_and_the_folder_root_keeps_its_doubled_slash()
    {
        _host.Start();
        var loader = _host.Lua.getLuaState()!.Loader;
        var before = loader.SearchPatterns.Count;
        // DataPath already ends in a slash, so this root contains a double one, and the patterns
        // must keep it as it is.
        var root = ScriptHost.DataPath + "/Lua/Game_3";

        _host.Lua.AddLuaSearchPath("Game_3");
        _host.Lua.AddLuaSearchPath("Game_3");
        _host.Lua.InitStart();

        // A root adds one .lua and one .luac pattern; adding it again or starting again changes
        // nothing.
        Assert.Equal(before + 2, loader.SearchPatterns.Count);
        Assert.Equal([root + "/?.lua", root + "/?.luac"], loader.SearchPatterns.TakeLast(2));
        Assert.Contains("//Lua/Game_3/", loader.SearchPatterns[^1]);

        // One removal is enough after two adds.
        _host.Lua.RemoveLuaSearchPath("Game_3");
        Assert.Equal(before, loader.SearchPatterns.Count);
    }

    [Fact]
    public void Modules_under_an_added_folder_root_are_found()
    {
        _host.Start();
        _host.Write("Lua/Game_3/Rules.lua", "rules = 'game 3'");
        _host.Lua.AddLuaSearchPath("Game_3");

        _host.Lua.DoFile("Rules");

        Assert.Equal("game 3", Global("rules"));
    }

    [Fact]
    public void The_native_modules_are_loaded_and_json_sits_in_the_loaded_table()
    {
        // Start isn't called here: the native modules must be there as soon as the VM exists.
        var vm = _host.Lua.getLuaState()!;

        Assert.Equal(0, vm.State.GetTop());
        // For bad JSON cjson.safe returns nil and a message; the parentheses in the script cut
        // that to the nil, which keeps the result at eight values.
        Assert.Equal(new object?[] { "table", "table", "table", "table", "cjson", "cjson.safe", "[1,2]", null },
            vm.DoString("""
                local loaded = debug.getregistry()._LOADED
                return type(loaded.pb), type(loaded.lpeg), type(loaded.bit), type(loaded['socket.core']),
                    require('cjson')._NAME, require('cjson.safe')._NAME, require('cjson').encode({1, 2}),
                    (require('cjson.safe').decode('{'))
                """));
    }
}
