/*
 * Checks that scripts can set the log switches, the upload address and the player's id, and can
 * then upload the logs of one day. The constructor adds a LuaManager to the LogHost run, and the
 * test reads the upload back from a local server.
 */
using System.Text;

namespace Zendrel.Client.Tests;

/// <summary>The log manager as the scripts reach it through the bindings.</summary>
public sealed class LogScriptApiTests : IDisposable
{
    readonly LogHost _host = new();
    readonly LuaManager _lua;

    public LogScriptApiTests()
    {
        AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
        _lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!;
        Directory.CreateDirectory(Util.DataPath);
        // Supplies a Main script with an empty Main function, which must be in place before
        // InitStart runs.
        File.WriteAllText(Util.DataPath + "Main.lua", "function Main() end");
        _lua.InitStart();
    }

    public void Dispose() => _host.Dispose();

    object?[] Run(string code) => _lua.getLuaState()!.DoString(code)!;

    [Fact]
    public void Scripts_set_the_switches_and_the_players_id_and_upload_a_day()
    {
        using var server = new LoopbackHttpServer(200, "true"u8.ToArray());
        _host.WriteOldLog("2026-01-05 10-00-00.log", "that day");

        // With two dollar signs only double braces insert a value.
        var same = Run($$"""
            LogManager.LOG_URL = '{{server.Url("")}}'
            LogManager.IsOpenUploadLog = true
            LogManager.IsOpenWriteLog = true
            Zendrel.LuaHelper.GetUserInfoManager().dwGameID = 99
            local log = Zendrel.LuaHelper.GetLogManager()
            log:UploadDayLog('2026-01-05')
            return log == LogManager.Instance and MyUserInfo.Instance.dwGameID
            """)[0];
        _host.StepUntil(() => _host.Manager.mCurCal == 1, "the confirmed upload");

        // The script's "and" yields the id only if both routes give the same manager, so 99 proves
        // both.
        Assert.Equal(99L, same);
        // Latin-1 turns each byte into one character, so the body can be searched as text whatever
        // it contains.
        var body = Encoding.Latin1.GetString(Assert.Single(server.Received).Body);
        Assert.Contains("name=userid\r\n\r\n99\r\n", body);
        Assert.Contains("that day", body);
        Assert.Equal(new object?[] { server.Url(""), true, true }, Run("return LogManager.LOG_URL, LogManager.IsOpenUploadLog, LogManager.IsOpenWriteLog"));
    }
}
