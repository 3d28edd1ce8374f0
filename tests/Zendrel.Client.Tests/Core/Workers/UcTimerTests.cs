/*
 * Checks that a timer component calls a named script function once its delay has passed, and not
 * after it is stopped. The constructor loads a script module that counts its calls and notes how
 * many arguments it got. The tests then advance time only through Seconds and read those script
 * globals back.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class UcTimerTests : IDisposable
{
    readonly ScriptHost _host = new();
    readonly UcTimer _timer;

    public UcTimerTests()
    {
        _host.Start(moduleCode: "Rooms = { TimeUp = function(...) calls = (calls or 0) + 1; given = select('#', ...) end }");
        _timer = new SceneObject("clock").AddComponent<UcTimer>();
        _timer.LuaFileName = "Rooms";
        _timer.LuaFuncName = "TimeUp";
    }

    public void Dispose() => _host.Dispose();

    object? Calls => _host.Lua.getLuaState()!.DoString("return calls")![0];

    /// <summary>
    /// Steps whole quarter-second frames: 7.75 gives 31 and 0.5 gives 2. The cast drops any
    /// remainder, so use multiples of 0.25.
    /// </summary>
    void Seconds(float seconds) => _host.Step((int)(seconds * 4), 0.25f);

    [Fact]
    public void The_script_function_is_called_once_with_no_arguments_after_the_default_eight_seconds()
    {
        _timer.StartRecord();
        Seconds(7.75f);
        Assert.Null(Calls);

        Seconds(0.5f);
        Assert.Equal(1L, Calls);
        Assert.Equal(0L, _host.Lua.getLuaState()!.DoString("return given")![0]);

        Seconds(10);
        Assert.Equal(1L, Calls);
        Assert.Contains("StartRecord", _host.Lines(LogKind.Info));
    }

    [Fact]
    public void A_shorter_delay_applies_and_a_stopped_record_calls_nothing()
    {
        _timer.SetDelayTime(2);
        _timer.StartRecord();
        Seconds(1);
        _timer.StopRecord();
        Seconds(5);
        Assert.Null(Calls);

        // The delay of 2 set earlier still holds after the stop, and 2.25 seconds goes one frame
        // past it.
        _timer.StartRecord();
        Seconds(2.25f);
        Assert.Equal(1L, Calls);
        Assert.Equal(["SetDelayTime", "StartRecord", "StopRecord", "StartRecord"],
            _host.Lines(LogKind.Info).Where(l => l is "SetDelayTime" or "StartRecord" or "StopRecord"));
    }
}
