/*
 * Probes loopback and an unusable address through NetworkPing, with a Lua function taking the
 * results. The constructor defines onPing, which appends each value to the Lua table pings; the
 * tests read the count and the last value back from the same VM. Replies come in real time while
 * the component advances by frames, so StepUntil does both.
 */
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

public class NetworkPingTests : IDisposable
{
    readonly ClientHost _host = new();
    readonly LuaVm _vm = new();

    public NetworkPingTests() => _vm.DoString("pings = {} function onPing(ms) pings[#pings + 1] = ms end");

    public void Dispose()
    {
        _host.Dispose();
        _vm.Dispose();
    }

    long Reports => (long)_vm.DoString("return #pings")![0]!;

    int Count(string line) => _host.Log.Entries.Count(e => e.Message == line);

    /// <summary>Frames of 0.1 s with a short real pause between them, for probes answered in real time.</summary>
    void StepUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > LinkHost.Patience) throw new TimeoutException("no ping result in time");
            _host.Step(1, 0.1f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Each_round_trip_reaches_the_script_function_until_stopped()
    {
        var ping = NetworkPing.Instance!;
        ping.mPingIP = "127.0.0.1";
        ping.mPingDelayTime = 1;
        ping.SetPingFunction(_vm.GetFunction("onPing"));

        ping.SendPing();
        StepUntil(() => Reports >= 2);
        ping.StopPing();
        // Taken after the stop, so the 5 s of frames that follow must leave it unchanged.
        var reported = Reports;
        _host.Step(50, 0.1f);

        Assert.Equal(reported, Reports);
        Assert.Equal(1, Count("StopPing"));
        Assert.Equal(0, Count("Ping Error"));
        Assert.Equal(ping.mPingValue, (long)_vm.DoString("return pings[#pings]")![0]!);
    }

    [Fact]
    public void A_failing_script_function_does_not_stop_the_probes()
    {
        // The first call raises before it reaches onPing, so a report can only come from a second
        // probe: one report stands for two calls.
        _vm.DoString("calls = 0 function failOnce(ms) calls = calls + 1 if calls == 1 then error('boom') end onPing(ms) end");
        var ping = NetworkPing.Instance!;
        ping.mPingIP = "127.0.0.1";
        ping.mPingDelayTime = 1;
        ping.SetPingFunction(_vm.GetFunction("failOnce"));

        ping.SendPing();
        StepUntil(() => Reports >= 1);
        ping.StopPing();

        Assert.Equal(2L, (long)_vm.DoString("return calls")![0]!);
    }

    [Fact]
    public void Lost_probe_is_logged_and_retried_without_a_report()
    {
        var ping = NetworkPing.Instance!;
        ping.mPingIP = "not an address";
        ping.SetPingFunction(_vm.GetFunction("onPing"));

        ping.SendPing();
        _host.Step(10, 0.1f);

        // One second of frames gives at least five errors, so a failed probe is retried within
        // about 0.2 s.
        Assert.InRange(Count("Ping Error"), 5, 10);
        Assert.Equal(0, Reports);
        // Reads 30 although no round trip was measured.
        Assert.Equal(30, ping.mPingValue);
    }
}
