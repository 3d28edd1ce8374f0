/*
 * Checks how Lua scripts are published, either copied as they are or compiled and encrypted as
 * .luac files. The encrypted ones are read back with ReferenceXxtea and run in a LuaVm, so the
 * tests cover the whole way from the source file to a working script. Errors raised on purpose
 * show which file name and line number the bytecode carries.
 */
using System.Text;
using Zendrel.Lua;

namespace Zendrel.Pack.Tests;

public sealed class ScriptTests : IDisposable
{
    readonly PackSource _source = new();

    public void Dispose() => _source.Dispose();

    [Fact]
    public void EncryptedScriptDecryptsAndRunsInTheVm()
    {
        _source.Build(encryptScripts: true);
        Assert.False(File.Exists(_source.OutputPath("lua/Logic/HallManager.lua")));
        var stored = File.ReadAllBytes(_source.OutputPath("lua/Logic/HallManager.luac"));
        // XXTEA works on 32-bit words, and ReferenceXxtea.Decrypt would throw on a length that is
        // not a multiple of four.
        Assert.Equal(0, stored.Length % 4);

        var bytecode = ReferenceXxtea.Decrypt(stored, PackSource.WavCode);
        Assert.Equal(0x1B, bytecode[0]); // a Lua binary chunk, not source
        Assert.Equal("Lua", Encoding.ASCII.GetString(bytecode, 1, 3));
        using var vm = new LuaVm();
        // Running the chunk defines the global HallManager, which the next call on the same VM
        // uses.
        vm.DoBytes(bytecode, "HallManager");
        var results = vm.DoString("return HallManager.OnInitOK()");
        // Convert accepts whichever numeric type the VM returns for 42.
        Assert.Equal(42L, Convert.ToInt64(results![0]));
    }

    [Fact]
    public void PlainScriptsAreCopiedAsTheyAre()
    {
        _source.Build();
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(_source.Source, "hall/lua/Main.lua")),
            File.ReadAllBytes(_source.OutputPath("lua/Main.lua")));
        Assert.False(File.Exists(_source.OutputPath("lua/Main.luac")));
    }

    [Fact]
    public void CompiledScriptKeepsItsModuleNameAndLines()
    {
        _source.Write("hall/lua/Logic/Fails.lua", "local x = 1\nerror('boom')\n");
        _source.Build(encryptScripts: true);
        var bytecode = ReferenceXxtea.Decrypt(File.ReadAllBytes(_source.OutputPath("lua/Logic/Fails.luac")), PackSource.WavCode);
        using var vm = new LuaVm();
        // The chunk name given here must not appear in the error: the name built into the
        // bytecode, the path below the lua folder, takes precedence.
        var e = Assert.ThrowsAny<Exception>(() => vm.DoBytes(bytecode, "ignored"));
        Assert.Contains("Logic/Fails.lua:2: boom", e.Message);
    }

    [Fact]
    public void AHashFirstLineIsSkippedWhenCompilingAndLinesStayTheFilesOwn()
    {
        _source.Write("hall/lua/Logic/Tool.lua", "#!/usr/bin/env zendrel-lua\nerror('tool')\n");
        _source.Build(encryptScripts: true);
        var bytecode = ReferenceXxtea.Decrypt(File.ReadAllBytes(_source.OutputPath("lua/Logic/Tool.luac")), PackSource.WavCode);
        using var vm = new LuaVm();
        var e = Assert.ThrowsAny<Exception>(() => vm.DoBytes(bytecode, "ignored"));
        Assert.Contains("Logic/Tool.lua:2: tool", e.Message);
    }
}
