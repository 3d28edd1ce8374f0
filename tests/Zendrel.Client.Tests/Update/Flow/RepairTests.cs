/*
 * Damages an installed hall and checks how the client gets the listed content back. The
 * constructor runs a complete first install, so each test begins with running scripts, and the
 * files dictionary holds the published bytes to compare with. Repair is reached in three ways: a
 * bundle that fails to load during a start, a script that cannot be opened or parsed, and a verify
 * pass over the installed files. Tests of a start go through StartAgain, where the versions are
 * equal, so a restored file comes from the repair and not from the update.
 */
using Mp3Tools;
using Zendrel.Engine;
using Zendrel.Engine.Bundles;

namespace Zendrel.Client.Tests.Update.Flow;

/// <summary>Installed files that fail to load are fetched again by their list entry; a check of every installed
/// file fetches again what differs; a package left by an earlier run is removed.</summary>
public sealed class RepairTests : IDisposable
{
    const string TipsBundle = "Prefabs/LoadingTips.unity3d";

    readonly UpdateServer server = new();
    readonly UpdateClient client;
    readonly Dictionary<string, byte[]> files;

    public RepairTests()
    {
        client = new UpdateClient(server);
        files = HallContent.Files(("lua/Logic/Extra.lua", "Extra = { loaded = true }\nreturn Extra\n"));
        // The bundle has to join the dictionary before Publish, so that it is in both the package
        // and the list; without a list entry there would be nothing to repair it from.
        files[TipsBundle] = TipsBundleBytes();
        server.Publish("", "hall.zip", files);
        AppConst.HallResVersionCode = 3;
        client.Game.OnUpdateHallAction();
        client.StepUntil(() => GameManager.initialize, "the first start");
    }

    public void Dispose()
    {
        // The flag is static and would otherwise make later tests verify their files at start.
        GameManager.VerifyOnStart = false;
        client.Dispose();
        server.Dispose();
    }

    static byte[] TipsBundleBytes()
    {
        // The root name is what the damaged-bundle test reads back from LoadingTipsUI, as proof
        // that the bundle was loaded and not only restored.
        var template = """{ "name": "LoadingTips", "children": [ { "name": "Label_Loading", "components": [ { "type": "Label" } ] } ] }""";
        return Mp3.ABWav(new BundleWriter("LoadingTips").Add("LoadingTips", AssetKind.Template, "LoadingTips.json", template).ToArray())!;
    }

    byte[] Installed(string relative) => File.ReadAllBytes(client.DataPath + relative);

    /// <summary>
    /// Truncated keeps the first half of the file. Overwritten keeps the length and zeroes the
    /// content, so the size alone does not give the damage away.
    /// </summary>
    void Damage(string relative, Damages how)
    {
        var path = client.DataPath + relative;
        switch (how)
        {
            case Damages.Truncated: File.WriteAllBytes(path, Installed(relative)[..(Installed(relative).Length / 2)]); break;
            case Damages.Overwritten: File.WriteAllBytes(path, new byte[Installed(relative).Length]); break;
            case Damages.Missing: File.Delete(path); break;
        }
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Damages { Truncated, Overwritten, Missing }

    /// <summary>The next start of the installed hall: versions equal, so nothing is downloaded by the update itself.</summary>
    void StartAgain()
    {
        client.Restart();
        client.Game.OnUpdateHallAction();
        client.StepUntil(() => GameManager.initialize, "the next start");
    }

    [Theory]
    [InlineData(Damages.Truncated)]
    [InlineData(Damages.Overwritten)]
    [InlineData(Damages.Missing)]
    public void A_damaged_bundle_is_fetched_again_on_the_next_start_and_loaded(Damages how)
    {
        Damage(TipsBundle, how);

        StartAgain();

        Assert.Equal(files[TipsBundle], Installed(TipsBundle));
        Assert.Contains(client.Lines(LogKind.Info), l => l.StartsWith("bundle '" + client.DataPath + TipsBundle + "' fetched again", StringComparison.Ordinal));
        Assert.Equal("LoadingTips", client.Loading.LoadingTipsUI!.Name);
    }

    [Fact]
    public void A_bundle_that_matches_its_list_is_not_fetched_again()
    {
        var notABundle = UpdateServer.Bytes("not a bundle");
        File.WriteAllBytes(client.DataPath + TipsBundle, notABundle);
        // The list is rewritten to hold the digest of the unusable bytes. The bundle still fails
        // to load, but a fetch is pointless when the file is already what its list asks for, so
        // the client only warns. Copying the dictionary leaves the published bytes in files
        // unchanged.
        client.WriteLocal("files.txt", UpdateServer.FilesList(new Dictionary<string, byte[]>(files) { [TipsBundle] = notABundle }));

        StartAgain();

        Assert.Equal(notABundle, Installed(TipsBundle));
        Assert.Contains(client.Lines(LogKind.Warning), l => l.Contains("matches its list; it is not fetched again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_whose_fetch_fails_stays_unloaded_and_the_start_goes_on()
    {
        Damage(TipsBundle, Damages.Truncated);
        server.Faults.Fail("/Android/" + TipsBundle, 500);

        StartAgain();

        // Reaching this line already shows that the start went on, since StartAgain waits for the
        // scripts to run.
        Assert.Contains(client.Lines(LogKind.Error), l => l.StartsWith("bundle '" + client.DataPath + TipsBundle + "' could not be fetched again", StringComparison.Ordinal));
        Assert.NotEqual(files[TipsBundle], Installed(TipsBundle));
    }

    public static TheoryData<bool, bool> ScriptCases => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(ScriptCases))]
    public void A_missing_or_broken_script_is_fetched_again_and_runs(bool missing, bool byRequire)
    {
        const string Module = "lua/Logic/Extra.lua";
        if (missing) Damage(Module, Damages.Missing);
        else File.WriteAllText(client.DataPath + Module, "this is not lua (");
        var vm = client.Lua.getLuaState()!;

        // Require takes the dotted module name and DoFile the path with slashes; both lead to
        // lua/Logic/Extra.lua and must repair it in the same way.
        if (byRequire) vm.Require("Logic.Extra");
        else client.Lua.DoFile("Logic/Extra");

        // The global is set by the script itself, so this shows that the fetched copy was run, not
        // merely written to disk.
        Assert.Equal(true, vm.DoBytes("return Extra.loaded"u8.ToArray(), "check")![0]);
        Assert.Equal(files[Module], Installed(Module));
        Assert.Contains(client.Lines(LogKind.Info), l => l == "script " + client.DataPath + Module + " fetched again from its list");
    }

    [Fact]
    public void A_script_nobody_lists_is_not_fetched()
    {
        var error = Assert.ThrowsAny<Exception>(() => client.Lua.DoFile("Logic/Unknown"));

        Assert.Contains("cannot open Logic/Unknown", error.Message);
        Assert.DoesNotContain(client.Lines(LogKind.Warning), l => l.Contains("fetching it again", StringComparison.Ordinal));
    }

    [Fact]
    public void Verify_fetches_again_every_file_that_differs_from_its_list_with_the_progress_on_the_loading_screen()
    {
        File.WriteAllText(client.DataPath + "lua/Logic/Extra.lua", "Extra = { changed = true }\nreturn Extra\n");
        Damage("lua/Common/SystemBox.lua", Damages.Missing);
        Damage(TipsBundle, Damages.Overwritten);
        var report = new GameManager.VerifyReport();

        client.Game.StartCoroutine(client.Game.VerifyRoutine(report));
        // The check runs as a coroutine over several frames, and a count above 0 only tells that
        // it has begun. The summary line in the log marks its end.
        client.StepUntil(() => report.Checked > 0 && client.Lines(LogKind.Info).Any(l => l.StartsWith("verify: ", StringComparison.Ordinal) && l.Contains(" checked, ")), "the check");

        // The three repaired files are the changed, the missing and the zeroed one. The total
        // equals the published files, so files.txt itself is not counted.
        Assert.Equal((files.Count, 3, 0), (report.Checked, report.Repaired, report.Failed));
        foreach (var (path, data) in files) Assert.Equal(data, Installed(path));
        Assert.Equal((true, LoadingProgressType.Update), (client.Loading.LoadingUI!.ActiveSelf, client.Loading.progressType));
        // The text counts the files to repair, 3 of 3, and not the files checked.
        Assert.Equal("正在修复文件 3/3", client.Loading.LoadedFiels!.Text);
    }

    [Fact]
    public void Verify_at_start_checks_the_files_before_the_scripts_start()
    {
        File.WriteAllText(client.DataPath + "lua/Logic/Extra.lua", "changed");
        GameManager.VerifyOnStart = true;

        StartAgain();

        Assert.Equal(files["lua/Logic/Extra.lua"], Installed("lua/Logic/Extra.lua"));
        var lines = client.Lines(LogKind.Info).ToList();
        // The first start in the constructor may have logged the closing line too, so the last one
        // is taken as that of the new start.
        Assert.True(lines.FindIndex(l => l.StartsWith("verify: checking ", StringComparison.Ordinal)) < lines.LastIndexOf("资源初始化结束"));
    }

    [Fact]
    public void A_package_left_by_a_run_stopped_late_in_its_extraction_is_removed_at_the_next_start()
    {
        File.WriteAllBytes(client.DataPath + "hall.zip", new byte[1000]);
        File.WriteAllBytes(client.DataPath + ".hall.zip.part", new byte[10]);

        StartAgain();

        Assert.False(File.Exists(client.DataPath + "hall.zip"));
        Assert.False(File.Exists(client.DataPath + ".hall.zip.part"));
        // The single begin belongs to the install in the constructor: the leftover package is
        // deleted without starting another download.
        Assert.Single(client.Names(GameManager.HallResID), n => n == NotiConst.RES_DOWNLOAD_BEGIN);
    }
}
