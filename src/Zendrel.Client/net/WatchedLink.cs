using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// A server link that watches its connection while the scripts want it watched: a lost socket or a silent
/// server (no packet for <see cref="mHeartCheckTime"/> seconds) closes the link and calls the script
/// function disconnect once, until the next connection. It also offers the scripts a delayed reconnect call.
/// </summary>
public abstract class WatchedLink<T> : ServerLink<T> where T : WatchedLink<T>, new()
{
    InvokeHandle? _reconnect;

    /// <summary>Set once the link has reported a loss; stops repeated reports.</summary>
    [LuaHide]
    public bool IsManualClose;
    /// <summary>Delay in seconds of <see cref="InvokeReConnect"/>.</summary>
    public float mConnectTime = 6;
    public bool mIsOpenHeartCheck = true;
    /// <summary>Seconds without any received packet before the connection counts as dead.</summary>
    public float mHeartCheckTime;
    /// <summary>Seconds since the last received packet.</summary>
    [LuaHide]
    public float mCurHeartTime;

    /// <summary>Whether loss detection and the heartbeat watch run now.</summary>
    protected abstract bool IsWatching { get; }

    /// <summary>Log line of a lost socket ("G检测断网").</summary>
    protected abstract string LostLog { get; }

    protected override void Update()
    {
        base.Update();
        if (IsWatching) Watch(Time.DeltaTime);
    }

    public void ResetHeartTime() => mCurHeartTime = 0;

    /// <summary>Calls the script function disconnect once after <see cref="mConnectTime"/> seconds; a pending call is replaced.</summary>
    public void InvokeReConnect()
    {
        CancelNetReConnect();
        _reconnect = Invoke(NetReConnect, mConnectTime);
    }

    public void CancelNetReConnect()
    {
        _reconnect?.Cancel();
        _reconnect = null;
    }

    void NetReConnect()
    {
        _reconnect = null;
        Log.Info("处理断线重连");
        CallMethod("disconnect", []);
    }

    void Watch(float deltaTime)
    {
        if (!Connected && !IsManualClose)
        {
            ReportLoss(LostLog);
        }
        if (!mIsOpenHeartCheck || IsManualClose) return;
        if (mCurHeartTime > mHeartCheckTime)
            ReportLoss(Letter + "Server 心跳超时检测断网");
        else
            mCurHeartTime += deltaTime;
    }

    void ReportLoss(string line)
    {
        IsManualClose = true;
        Log.Error(line);
        CloseServerSocket();
        CallMethod("disconnect", []);
    }
}
