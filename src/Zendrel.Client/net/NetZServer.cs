using System.Net.Sockets;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The link to the Z server: no loss detection and no heartbeat watch. Packets with main command 0 or sub
/// command 1 reach no script; the others go to NetZServer.HandleData. ConnectCompleted comes before the login.
/// </summary>
[LuaBind]
public sealed class NetZServer : ServerLink<NetZServer>
{
    protected override string ModuleName => "NetZServer";
    protected override string Letter => "Z";
    protected override (string Address, int Port) ServerAddress => (AppConst.ZSocketAddress, AppConst.ZSocketPort);
    protected override string ValidateKeyOf(NetSettings settings) => settings.ZValidateKey;

    /// <summary>Closes any previous connection, opens a new one and sends the login.</summary>
    public override void ConnectAndSend(int mainId, int assistantID, ByteBuffer buffer)
    {
        CloseServerSocket();
        Connect(mainId, assistantID, buffer);
    }

    /// <summary>Sends one command with buffer's bytes as body, then closes buffer.</summary>
    public void SendCMD(int mainId, int assistantID, ByteBuffer buffer) => SendAndClose(mainId, assistantID, buffer);

    /// <summary>Sends a header-only packet; uCheck is not used.</summary>
    public void SendData(int mainId, int assistantID, uint uCheck) => SendData(mainId, assistantID);

    /// <summary>The event comes before the login.</summary>
    protected override void OnConnected()
    {
        SendTCP_Validate();
        RaiseConnectCompleted();
        SendCMD(_mainId, _assistantID, _buffer!);
        StartReceive();
    }

    protected override void OnSendFailed(Socket socket, SocketError error) => CloseConnection(socket);

    /// <summary>The Z link only logs a lost socket; it closes on request, on a send error or at quit.</summary>
    protected override void OnReceiveFoundDisconnected(Socket socket) { }

    protected override void HandleServerData(byte[] packet)
    {
        var command = DataAnalyzer.ReadCommand(packet);
        if (IsScriptPacket(command)) CallHandleData(command.wMainCmdID, command.wSubCmdID, packet);
    }
}
