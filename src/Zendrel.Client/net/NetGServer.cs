using System.Net.Sockets;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The link to the game server. Every received packet but the heartbeat goes to the script function
/// NetGServer.HandleData; while the player is at a table (<see cref="IsInGameScene"/>) a lost connection or a
/// silent server is reported to NetGServer.disconnect.
/// </summary>
[LuaBind]
public sealed class NetGServer : WatchedLink<NetGServer>
{
    bool _isInGame;

    public NetGServer() => mHeartCheckTime = 10;

    /// <summary>Stored for the scripts.</summary>
    public int WillEnterRoomID;

    [LuaHide]
    public bool IsInGame => _isInGame;

    /// <summary>Turns loss detection on or off; turning it on cancels a pending delayed reconnect.</summary>
    public bool IsInGameScene
    {
        get => _isInGame;
        set
        {
            _isInGame = value;
            if (value) CancelNetReConnect();
        }
    }

    protected override string ModuleName => "NetGServer";
    protected override string Letter => "G";
    protected override (string Address, int Port) ServerAddress => (AppConst.GSocketAddress, AppConst.GSocketPort);
    protected override string ValidateKeyOf(NetSettings settings) => settings.GameValidateKey;
    protected override string ReceiveFailedLog => "NetGServer  ReceiveCallback:";
    protected override bool IsWatching => _isInGame;
    protected override string LostLog => "G检测断网";

    /// <summary>Closes any earlier connection and stops watching; then connects as every link does.</summary>
    public override void ConnectAndSend(int mainId, int assistantID, ByteBuffer buffer)
    {
        CloseServerSocket();
        IsManualClose = false;
        _isInGame = false;
        mCurHeartTime = 0;
        Connect(mainId, assistantID, buffer);
    }

    /// <summary>Sends one command with buffer's bytes as body, then closes buffer.</summary>
    public void SendCMD(int mainId, int assistantID, ByteBuffer buffer) => SendAndClose(mainId, assistantID, buffer);

    public void SendCMDOnly(int mainId, int assistantID)
    {
        Log.Warning(" SendCMD mainId " + mainId + " assistantID " + assistantID);
        SendData(mainId, assistantID);
    }

    public void CheckNetworkState(bool connected) { }

    protected override void OnConnected()
    {
        SendTCP_Validate();
        SendCMD(_mainId, _assistantID, _buffer!);
        RaiseConnectCompleted();
        StartReceive();
        mCurHeartTime = 0;
    }

    protected override void OnSendFailed(Socket socket, SocketError error)
    {
        Log.Warning("OnSendMessageComplete socketError! " + error);
        DisconnectWithoutReuse(socket);
    }

    protected override void HandleServerData(byte[] packet)
    {
        var command = default(TCP_Command);
        if (packet.Length < TCP_Head.Size)
            Log.Error("==============HandleServerData Array.Copy============" + string.Join("-", packet.Take(TCP_Info.Size)));
        else
            command = TCP_Command.ReadFrom(packet.AsSpan(TCP_Info.Size));
        if (command.wMainCmdID == DataAnalyzer.HeartbeatMainCmd && command.wSubCmdID == DataAnalyzer.HeartbeatSubCmd)
        {
            Log.Info("GServer 心跳包=>" + DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        }
        else
        {
            try
            {
                CallHandleData(command.wMainCmdID, command.wSubCmdID, packet);
            }
            catch (Exception e)
            {
                Log.Error("==============HandleServerData Catch Errors============" + e.Message);
            }
        }
        mCurHeartTime = 0;
    }

    protected override void OnApplicationPause(bool paused) => CallMethod("OnApplicationPause", [paused]);
}
