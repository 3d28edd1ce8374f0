using System.Net.Sockets;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The link to the chat server. Packets with main command 0 or sub command 1 reach no script; the others go
/// to NetFServer.HandleData. Loss detection and the 23-second heartbeat watch run once the scripts report
/// their chat login (<see cref="LoginComplete"/>) or set <see cref="IsActiveSocket"/>.
/// </summary>
[LuaBind]
public sealed class NetFServer : WatchedLink<NetFServer>
{
    bool mIsActiveSocket;

    public NetFServer() => mHeartCheckTime = 23;

    /// <summary>Whether loss detection runs; turning it off cancels a pending delayed reconnect.</summary>
    public bool IsActiveSocket
    {
        get => mIsActiveSocket;
        set
        {
            mIsActiveSocket = value;
            if (!value) CancelNetReConnect();
        }
    }

    protected override string ModuleName => "NetFServer";
    protected override string Letter => "F";
    protected override (string Address, int Port) ServerAddress => (AppConst.FSocketAddress, AppConst.FSocketPort);
    protected override string ValidateKeyOf(NetSettings settings) => settings.ChatValidateKey;
    protected override bool IsWatching => mIsActiveSocket;
    protected override string LostLog => "F检测断网";

    /// <summary>Opens a new connection and sends the login; loss detection stays as it was.</summary>
    public override void ConnectAndSend(int mainId, int assistantID, ByteBuffer buffer)
    {
        CloseServerSocket();
        mCurHeartTime = 0;
        Connect(mainId, assistantID, buffer);
    }

    /// <summary>Sends one command with buffer's bytes as body; the buffer stays open.</summary>
    public void SendMessage(int mainId, int assistantID, ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        SendPacket(mainId, assistantID, buffer.ToBytes());
    }

    /// <summary>Sends a header-only packet; uCheck is not used.</summary>
    public void SendData(int mainId, int assistantID, uint uCheck) => SendData(mainId, assistantID);

    /// <summary>The scripts' chat login succeeded: the link is watched from now on.</summary>
    public void LoginComplete()
    {
        Log.Info("聊天服连接成功");
        mIsActiveSocket = true;
        IsManualClose = false;
        CancelNetReConnect();
    }

    protected override void OnConnected()
    {
        Log.Info("==================OnConnectCallBack===" + (HasConnectListeners ? "True" : "False"));
        SendTCP_Validate();
        SendMessage(_mainId, _assistantID, _buffer!);
        RaiseConnectCompleted();
        StartReceive();
        mCurHeartTime = 0;
    }

    protected override void OnSendFailed(Socket socket, SocketError error)
    {
        Log.Warning("发送失败,网络异常!");
        DisconnectWithoutReuse(socket);
        CloseConnection(socket);
    }

    protected override void HandleServerData(byte[] packet)
    {
        var command = DataAnalyzer.ReadCommand(packet);
        // The watch is reset before the handler, whose failure the drain logs.
        mCurHeartTime = 0;
        if (IsScriptPacket(command)) CallHandleData(command.wMainCmdID, command.wSubCmdID, packet);
    }
}
