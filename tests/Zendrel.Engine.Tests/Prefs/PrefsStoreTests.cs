/*
 * Tests the preference store against a real temporary folder. Most tests change values through one
 * PrefsStore, save, and then call PrefsStore.Load on the same folder, so the assertions see what
 * reached the disk and not what was in memory. xUnit builds a new instance for each test case,
 * which gives each its own folder and log sink; Dispose takes both away again.
 */
namespace Zendrel.Engine.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zendrel-prefs-").FullName;
    private readonly MemoryLogSink _log = new();

    public PrefsStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // Log is static, so a sink left registered would go on collecting entries from later
        // tests.
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(_folder, PrefsStore.FileName);

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_kinds()
    {
        var prefs = PrefsStore.Load(_folder);
        prefs.SetInt("coins", -12);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetFloat("odd", float.NaN);
        prefs.SetString("name", "玩家 \"one\"\n");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        var reloaded = PrefsStore.Load(_folder);
        Assert.Equal(-12, reloaded.GetInt("coins"));
        Assert.Equal(0.35f, reloaded.GetFloat("volume"));
        Assert.True(float.IsNaN(reloaded.GetFloat("odd")));
        Assert.Equal("玩家 \"one\"\n", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));
        // A getter of another kind doesn't convert: "name" holds a string, so GetInt returns its
        // fallback 7, just as for a missing key.
        Assert.Equal(7, reloaded.GetInt("name", 7));
        Assert.Equal("dflt", reloaded.GetString("coins", "dflt"));
        Assert.Equal(3, reloaded.GetInt("missing", 3));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(PrefsStore.Load(_folder).HasKey("coins"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var prefs = PrefsStore.Load(_folder);
        // The first value is far longer than the second, so writing over the old file without
        // cutting it would leave a tail of x's after "short".
        prefs.SetString("a", new string('x', 100_000));
        prefs.Save();
        prefs.SetString("a", "short");
        prefs.Save();
        Assert.Equal([PrefsStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal("short", PrefsStore.Load(_folder).GetString("a"));
    }

    [Fact]
    public void A_failed_save_throws_leaves_no_temporary_file_and_is_retried_by_the_next_save()
    {
        var prefs = PrefsStore.Load(_folder);
        prefs.SetInt("level", 2);
        // A non-empty directory at the file's own path makes the save fail. GetFiles doesn't list
        // directories, so it would show only a leftover temporary file.
        var occupied = Path.Combine(PrefsPath, "occupied");
        Directory.CreateDirectory(occupied);
        Assert.ThrowsAny<IOException>(prefs.Save);
        Assert.Empty(Directory.GetFiles(_folder));

        Directory.Delete(PrefsPath, recursive: true);
        // Nothing is set in between, so the level reaches the disk only if the failed save left
        // the change pending.
        prefs.Save();
        Assert.Equal(2, PrefsStore.Load(_folder).GetInt("level"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_in_force()
    {
        var prefs = PrefsStore.Load(_folder);
        prefs.SetInt("level", 1);
        prefs.Save();
        // Half-written JSON under a temporary-style name must not be picked up by Load.
        File.WriteAllText(Path.Combine(_folder, $".{PrefsStore.FileName}.0123.tmp"), "{\"level\": {\"in");
        Assert.Equal(1, PrefsStore.Load(_folder).GetInt("level"));
    }

    [Theory]
    [InlineData("{\"coins\": {\"int\": 5}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"coins\": 5}")]
    [InlineData("{\"coins\": {\"int\": \"five\"}}")]
    [InlineData("{\"coins\": {\"blob\": 1}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_logged_kept_aside_and_read_as_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = PrefsStore.Load(_folder);
        Assert.False(prefs.HasKey("coins"));
        Assert.Contains(_log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("corrupt"));
        // The unreadable text is kept unchanged beside the store, which can then be saved again.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        prefs.SetInt("coins", 9);
        prefs.Save();
        Assert.Equal(9, PrefsStore.Load(_folder).GetInt("coins"));
    }

    [Fact]
    public void The_host_saves_its_preferences_when_disposed()
    {
        using (new EngineHost(new EngineHostOptions { Clock = new SteppedClock(), PersistentDataPath = _folder }))
            Engine.Prefs.SetString("account", "a1");
        Assert.Equal("a1", PrefsStore.Load(_folder).GetString("account"));
    }
}
