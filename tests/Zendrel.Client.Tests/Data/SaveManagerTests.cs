/*
 * Drives the save component through Lua, the way game scripts call it, and checks the files, log
 * lines and callbacks that result. The constructor starts a script host on a headless window,
 * loads a Plinkar table that records the calls it gets, and publishes the component to Lua as the
 * global saves. Tests then run Lua snippets or call the component directly, and change the
 * window's state followed by a host step to cause focus and pause events.
 */
using System.Text;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>The game save component as the game's scripts use it.</summary>
public sealed class SaveManagerTests : IDisposable
{
    readonly HeadlessBackend _window = new(64, 64);
    readonly ScriptHost _host;
    readonly SaveManagerScript _saves;

    public SaveManagerTests()
    {
        _host = new ScriptHost(_window);
        // The table notes each call as text in order, and loadDebugData copies a string byte by
        // byte into byte data before handing it back to the component.
        _host.Start(moduleCode: """
            Plinkar = { calls = {} }
            function Plinkar:OnApplicationFocus(focused) table.insert(self.calls, 'focus ' .. tostring(focused)) end
            function Plinkar:OnApplicationPause(paused) table.insert(self.calls, 'pause ' .. tostring(paused)) end
            function Plinkar:SaveGameData() table.insert(self.calls, 'save') end
            function Plinkar:loadDebugData(text)
                local bd = saves:CreateByteData()
                for i = 1, #text do bd:PushByte(text:byte(i)) end
                saves:SavePreGameDataToByte(bd)
            end
            """);
        _saves = new SceneObject("Plinkar").AddComponent<SaveManagerScript>();
        // The chunk receives the component as its vararg and stores it in a global, so this must
        // run before any snippet that uses saves.
        Lua.DoBytes("saves = ..."u8.ToArray(), "saves", [_saves]);
    }

    public void Dispose() => _host.Dispose();

    Zendrel.Lua.LuaVm Lua => _host.Lua.getLuaState()!;

    /// <summary>
    /// A null result becomes an empty array, so callers can index or compare it without a null
    /// check.
    /// </summary>
    object?[] Run(string code) => Lua.DoString(code) ?? [];

    [Fact]
    public void Player_7_on_level_3_saves_below_the_persistent_folder_and_a_shorter_save_replaces_a_longer()
    {
        // The callback must run before LoadGameDataByLua returns, because text is read straight
        // after it. With false as first argument the player's own save is loaded, whatever the 9
        // says.
        var loaded = Run("""
            saves:SetUserId(7)
            saves:SetServerLevel(3)
            saves:SetLuaTable(Plinkar)
            local before = saves:GameDataExists()
            saves:SaveGameDataByLua('第一局 a much longer first save')
            saves:SaveGameDataByLua('短')
            local text
            local ok = saves:LoadGameDataByLua(false, 9, function(t) text = t end)
            return before, saves:GameDataExists(), ok, text
            """);

        // The server level comes before the user id in the path: level 3, then player 7.
        var expected = Application.PersistentDataPath + "/Plinkar/3/7/gameSave.dat";
        Assert.Equal(new object?[] { false, true, true, "短" }, loaded);
        // Comparing raw bytes shows that nothing of the longer first save is left behind and that
        // no byte order mark is written.
        Assert.Equal("短"u8.ToArray(), File.ReadAllBytes(expected));
        Assert.Contains(expected, _host.Lines(LogKind.Info));
    }

    [Fact]
    public void Loading_without_a_table_or_a_callback_answers_false_and_the_preset_comes_from_the_packaged_resources()
    {
        // The number passed to the load picks the file: 1 leads to gameSave_pre_1.txt.
        var presetFile = Path.Combine(Application.StreamingAssetsPath, "Resources", "Plinkar", "gameSave_pre_1.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(presetFile)!);
        File.WriteAllText(presetFile, "preset board");

        var results = Run("""
            local noTable = saves:LoadGameDataByLua(true, 1, function() end)
            saves:SetLuaTable(Plinkar)
            local noCallback = saves:LoadGameDataByLua(true, 1, nil)
            local text
            local ok = saves:LoadGameDataByLua(true, 1, function(t) text = t end)
            return noTable, noCallback, ok, text
            """);

        Assert.Equal(new object?[] { false, false, true, "preset board" }, results);
        Assert.Contains("读取存档 str preset board", _host.Lines(LogKind.Info));
        Assert.True(Directory.Exists(_saves.SaveDir));
    }

    [Fact]
    public void A_save_interrupted_between_write_and_rename_leaves_the_old_save_whole()
    {
        _saves.SaveGameDataByLua("the old save");
        // The hook runs once the new text is complete in the temporary file but before that file
        // takes the save's place; throwing here stands for a crash at that moment.
        _saves.beforeReplace = temp =>
        {
            Assert.Equal("the new save", File.ReadAllText(temp));
            throw new IOException("power lost");
        };

        var e = Assert.Throws<IOException>(() => _saves.SaveGameDataByLua("the new save"));

        Assert.Equal("power lost", e.Message);
        Assert.Equal("the old save", File.ReadAllText(_saves.SaveFilePath));
        // The temporary file is gone as well, so a failed save leaves only the old one. Separators
        // are made equal because SaveFilePath uses forward slashes.
        Assert.Equal([_saves.SaveFilePath], Directory.GetFiles(_saves.SaveDir).Select(f => f.Replace('\\', '/')));
    }

    [Fact]
    public void Focus_and_pause_changes_reach_the_table_and_SaveAllData_asks_it_to_save()
    {
        _host.Step();
        _window.IsFocused = false;
        _host.Step();
        // The table is set only after focus was lost, so that first change is logged but never
        // reaches Plinkar: four log lines against three recorded events plus the save.
        Run("saves:SetLuaTable(Plinkar)");
        _window.IsFocused = true;
        _host.Step();
        _window.IsMinimized = true;
        _host.Step();
        _window.IsMinimized = false;
        _host.Step();
        Run("saves:SaveAllData()");

        // Lua does not promise an order for pairs, so the entries are sorted by their integer keys
        // to get back the order of the calls.
        Assert.Equal(new object?[] { "focus true", "pause true", "pause false", "save" },
            ((Zendrel.Lua.LuaTable)Run("return Plinkar.calls")[0]!).Pairs().OrderBy(p => (long)p.Key!).Select(p => p.Value));
        Assert.Equal(["OnApplicationFocus False", "OnApplicationFocus True", "OnApplicationPause True", "OnApplicationPause False"],
            _host.Lines(LogKind.Info).Where(l => l.StartsWith("OnApplication", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_development_operations_build_the_preset_file_from_the_numbered_saves()
    {
        var content = Util.AppContentPath() + "Plinkar/";
        Directory.CreateDirectory(content);
        // The folder lies in the application's content path, so it is removed even when an
        // assertion fails.
        try
        {
            File.WriteAllText(content + "gameSave_pre_1.dat", "AB");
            File.WriteAllText(content + "gameSave_pre_2.dat", "C");
            File.WriteAllText(content + "gameSave.txt", "stale");
            // The table must be set first, since the saves pass through its loadDebugData.
            // configCount = 2 covers the files numbered 1 and 2.
            Run("saves:SetLuaTable(Plinkar) saves.configCount = 2 saves:StartSaveByteGameData()");

            // Each save is followed by one zero byte, so AB and C become five bytes, and the stale
            // text is replaced, not appended to.
            Assert.Equal("AB\0C\0"u8.ToArray(), File.ReadAllBytes(content + "gameSave.txt"));
            Assert.Contains("SavePreGameDataToByte data.Length 2", _host.Lines(LogKind.Info));
            // 65 is the byte value of A, the first byte of the first save.
            Assert.Contains("goldIndex 65", _host.Lines(LogKind.Info));
            Assert.Equal(1024, _saves.CreateByteData().list.Capacity);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
