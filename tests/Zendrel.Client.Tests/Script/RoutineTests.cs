/*
 * Checks the coroutine functions that scripts use to wait for seconds, frames and web requests. A
 * test starts routines in Lua, advances time by calling Step on the host, and reads Lua globals
 * back through Eval. Routines move on only while frames are stepped, so the expected values follow
 * from the number of steps.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public sealed class RoutineTests : IDisposable
{
    // frame counts the frames from the driver, which runs before the routines in each frame
    const string FrameCounter = "frame = 0 UpdateBeat:Add(function() frame = frame + 1 end)";

    readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives one array element per expression: "a, b" yields two, and a nil value arrives as a null
    /// element.
    /// </summary>
    object?[] Eval(string code) => _host.Lua.getLuaState()!.DoString("return " + code)!;

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_waits_seconds_and_frames()
    {
        _host.Start(FrameCounter + """

            marks = {}
            coroutine.start(function(name)
                marks[#marks + 1] = name .. '@' .. frame
                coroutine.wait(0.5)
                marks[#marks + 1] = 'waited@' .. frame
                coroutine.step(3)
                marks[#marks + 1] = 'stepped@' .. frame
                coroutine.yield()
                marks[#marks + 1] = 'yielded@' .. frame
            end, 'begun')
            """);

        Assert.Equal("begun@0", Eval("table.concat(marks, ' ')")[0]);
        // At 0.1 seconds a frame, the wait of 0.5 ends in frame 5, step(3) in frame 8 and the bare
        // yield in frame 9; twelve frames leave some to spare.
        _host.Step(12, 0.1f);

        Assert.Equal("begun@0 waited@5 stepped@8 yielded@9", Eval("table.concat(marks, ' ')")[0]);
    }

    [Fact]
    public void StopAllCoroutineByLua_stops_every_routine_and_coroutine_stop_stops_one()
    {
        _host.Start("""
            a, b = 0, 0
            coA = coroutine.start(function() while true do a = a + 1 coroutine.step() end end)
            coB = coroutine.start(function() while true do b = b + 1 coroutine.step() end end)
            """);
        // Both counters are 1 from the start itself, then 3 after two frames. With coA stopped,
        // two more frames move only b, to 5.
        _host.Step(2);
        _host.Lua.getLuaState()!.DoString("coroutine.stop(coA)");
        _host.Step(2);
        Assert.Equal(new object?[] { 3L, 5L }, Eval("a, b"));

        _host.Lua.getLuaState()!.DoString("Zendrel.LuaManager.Instance:StopAllCoroutineByLua()");
        _host.Step(3);

        Assert.Equal(new object?[] { 3L, 5L }, Eval("a, b"));
    }

    [Fact]
    public void A_failing_routine_is_logged_with_its_traceback_and_the_others_go_on()
    {
        _host.Start("""
            n = 0
            coroutine.start(function() coroutine.step() error('routine boom') end)
            coroutine.start(function() while true do n = n + 1 coroutine.step() end end)
            """);

        // The counting routine reaches 1 at its start and gains one in each of three frames, so 4
        // shows that the other routine's error cost it no frame.
        _host.Step(3);

        Assert.Equal(4L, Eval("n")[0]);
        var failure = Assert.Single(_host.Log.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("routine boom", failure.Message);
        Assert.Contains("stack traceback", failure.StackTrace);
    }

    [Fact]
    public void A_routine_waits_for_a_web_request()
    {
        using var server = new LoopbackHttpServer(200, "version 7"u8.ToArray());
        _host.Start(FrameCounter + """

            function Fetch(url)
                coroutine.start(function()
                    local request = WebRequest.Get(url)
                    coroutine.www(request)
                    fetched = { request.IsDone, request.Text, request.Error }
                end)
            end
            """);

        Util.CallMethod("_G", "Fetch", server.Url("/Android/ResVersion.txt"));
        // The sleep gives the request real time to finish, and the bound ends the wait after at
        // least five seconds. If fetched is still nil then, indexing it below raises a script
        // error.
        for (int i = 0; i < 1000 && Eval("fetched")[0] == null; i++)
        {
            _host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(new object?[] { true, "version 7", null }, Eval("fetched[1], fetched[2], fetched[3]"));
    }

    [Theory]
    [InlineData("coroutine.wait(1)", "coroutine.wait must run inside a routine made by coroutine.start")]
    [InlineData("coroutine.wrap(function() coroutine.step() end)()", "coroutine.step must run inside a routine")]
    [InlineData("coroutine.start(function() coroutine.www({}) end)", "coroutine.www needs a web request")]
    [InlineData("coroutine.start(42)", "coroutine.start expects a function")]
    public void Waits_outside_routines_and_bad_arguments_are_script_errors(string code, string expected)
    {
        _host.Start();
        _host.Lua.getLuaState()!.DoString("function Try() " + code + " end");

        // The www case fails before its routine first waits, so the error reaches the caller of
        // coroutine.start; an error after a wait is logged instead, as the failing routine above
        // shows. A plain coroutine from coroutine.wrap does not count as a routine.
        var error = Assert.Throws<Zendrel.Lua.LuaScriptException>(() => Util.CallMethod("_G", "Try"));

        Assert.Contains(expected, error.Message);
    }
}
