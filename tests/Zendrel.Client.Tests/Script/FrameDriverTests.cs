/*
 * Tests how UpdateBeat, LateUpdateBeat and FixedUpdateBeat reach Lua listeners from engine frames,
 * through a LuaLooper on the game manager object. ScriptHost.Start runs its second argument as
 * module code and its first as the body of Main; Step then advances frames, and Eval reads Lua
 * globals back for the asserts.
 */
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public sealed class FrameDriverTests : IDisposable
{
    /// <summary>
    /// Counts fixed steps on the engine side, so the Lua count can be compared without working out
    /// how many fit into a frame.
    /// </summary>
    sealed class FixedStepCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

    readonly ScriptHost _host = new();

    public void Dispose() => _host.Dispose();

    object?[] Eval(string code) => _host.Lua.getLuaState()!.DoString("return " + code)!;

    [Fact]
    public void Subscribed_functions_are_called_every_frame_late_frame_and_fixed_step()
    {
        var counter = _host.Client.GameManagerObject!.AddComponent<FixedStepCounter>();
        // Add's optional second argument is handed to the listener as its first parameter, which
        // is how the table late arrives as self.
        _host.Start("""
            UpdateBeat:Add(function(dt, unscaled) updates = updates + 1; lastDt = dt; lastUnscaled = unscaled end)
            LateUpdateBeat:Add(function(self) self.late = self.late + 1 end, late)
            FixedUpdateBeat:Add(function(fixedDt) fixed = fixed + 1; lastFixedDt = fixedDt end)
            """, "updates, fixed, late = 0, 0, { late = 0 }");

        _host.Step(4, 0.1f);

        // Lua holds floats as doubles, so 0.1f is widened before comparing; the plain double 0.1
        // would differ.
        Assert.Equal(new object?[] { 4L, 4L, (double)0.1f, (double)0.1f, (long)counter.Count, (double)Time.FixedDeltaTime },
            Eval("updates, late.late, lastDt, lastUnscaled, fixed, lastFixedDt"));
        Assert.True(counter.Count > 4);
    }

    [Fact]
    public void Listeners_run_in_order_and_removal_stops_them_even_within_a_frame()
    {
        _host.Start("""
            local function a() calls = calls .. 'a' end
            local function b() calls = calls .. 'b'; UpdateBeat:Remove(c) end
            function c() calls = calls .. 'c' end
            UpdateBeat:Add(a) UpdateBeat:Add(b) UpdateBeat:Add(c) UpdateBeat:Add(a)
            """, "calls = ''");

        _host.Step(2);

        // The function b takes c out before its turn in the first frame, and a was added twice, so
        // each of the two frames gives "aba".
        Assert.Equal("abaaba", Eval("calls")[0]);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_keep_running()
    {
        _host.Start("""
            UpdateBeat:Add(function() error('frame boom') end)
            UpdateBeat:Add(function() ticks = ticks + 1 end)
            """, "ticks = 0");

        _host.Step(3);

        Assert.Equal(3L, Eval("ticks")[0]);
        Assert.Equal(3, _host.Lines(LogKind.Error).Count(line => line.Contains("UpdateBeat listener failed") && line.Contains("frame boom")));
    }

    [Fact]
    public void No_driver_is_added_when_the_start_stops()
    {
        // The module subscribes a listener but defines no Main, so InitStart throws; ticks staying
        // nil shows that nothing drives the beat afterwards.
        _host.Write("Main.lua", "UpdateBeat:Add(function() ticks = (ticks or 0) + 1 end)");

        Assert.Throws<LuaScriptException>(() => _host.Lua.InitStart());
        _host.Step(2);

        Assert.Null(_host.Client.GameManagerObject!.GetComponent<LuaLooper>());
        Assert.Equal(new object?[] { null }, Eval("ticks"));
    }

    [Fact]
    public void Close_removes_the_driver_and_a_second_start_keeps_one()
    {
        _host.Start("UpdateBeat:Add(function() ticks = ticks + 1 end)", "ticks = ticks or 0");
        _host.Lua.InitStart();
        _host.Step();
        Assert.Single(_host.Client.GameManagerObject!.GetComponents<LuaLooper>());
        // Main has run twice and added two listeners, so one step with one driver gives 2; a
        // second driver would give 4.
        Assert.Equal(2L, Eval("ticks")[0]);

        _host.Lua.Close();
        _host.Step();

        Assert.Empty(_host.Client.GameManagerObject.GetComponents<LuaLooper>());
        Assert.Empty(_host.Lines(LogKind.Error));
    }
}
