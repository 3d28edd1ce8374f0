using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// Measures the round-trip time to <see cref="mPingIP"/> with an ICMP echo every few seconds and reports each
/// result to a script function. A probe not answered within <see cref="mPingWaitTime"/> tenths of a second is
/// logged and retried at once.
/// </summary>
[LuaBind]
public sealed class NetworkPing : Singleton<NetworkPing>
{
    const float PollSeconds = 0.1f;
    static readonly WaitForSeconds Poll = new(PollSeconds);

    /// <summary>Address to probe; from the deployment settings.</summary>
    public string mPingIP = "";
    /// <summary>Last measured round-trip time in milliseconds.</summary>
    public int mPingValue = 30;
    /// <summary>Polls of 0.1 s before a probe counts as lost.</summary>
    public int mPingWaitTime = 20;
    /// <summary>Seconds between a result and the next probe.</summary>
    public int mPingDelayTime = 5;

    LuaFunction? mPingFinish;
    Coroutine? _routine;

    protected override void Awake() => mPingIP = DeploymentSettings.Current.Net.PingIP;

    protected override void OnDestroy() => StopPing();

    /// <summary>Stores the function called with each measured time.</summary>
    public void SetPingFunction(LuaFunction? func)
    {
        if (!ReferenceEquals(mPingFinish, func)) mPingFinish?.Dispose();
        mPingFinish = func;
    }

    /// <summary>Starts probing; a probe already running is replaced.</summary>
    public void SendPing()
    {
        StopRoutine();
        Restart();
    }

    public void StopPing()
    {
        Log.Info("StopPing");
        StopRoutine();
        mPingFinish?.Dispose();
        mPingFinish = null;
    }

    void StopRoutine()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    // The newest routine's handle is kept, so StopPing always stops the current one.
    void Restart() => _routine = StartCoroutine(Probe());

    IEnumerator Probe()
    {
        using var ping = new Ping();
        var probe = StartProbe(ping);
        // At least one poll, so that a probe failing at once is not retried within the same frame.
        var count = 0;
        do
        {
            yield return Poll;
        } while (!probe.IsCompleted && ++count <= mPingWaitTime);
        if (probe is not { IsCompletedSuccessfully: true, Result.Status: IPStatus.Success })
        {
            Log.Info("Ping Error");
            Restart();
            yield break;
        }
        mPingValue = (int)probe.Result.RoundtripTime;
        Report(mPingValue);
        yield return new WaitForSeconds(mPingDelayTime);
        Restart();
    }

    // A failing script function is logged; probing goes on.
    void Report(int milliseconds)
    {
        try
        {
            mPingFinish?.Invoke(milliseconds);
        }
        catch (Exception e)
        {
            Log.Error("NetworkPing report failed: " + e.Message);
        }
    }

    Task<PingReply> StartProbe(Ping ping)
    {
        try
        {
            return ping.SendPingAsync(IPAddress.Parse(mPingIP), (int)(mPingWaitTime * PollSeconds * 1000));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or PingException or InvalidOperationException)
        {
            return Task.FromException<PingReply>(e);
        }
    }
}
