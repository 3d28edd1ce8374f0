/*
 * Callers start with ConnectAndSend, which takes the first command along with the request to
 * connect, then use SendData until CloseServerSocket; the events report completed connects and
 * sends.
 */
namespace Zendrel;

/// <summary>What every server link offers, whichever server it talks to.</summary>
public interface IServerLink
{
    event EventHandler<SocketEventArgs>? ConnectCompleted;
    event EventHandler<SocketEventArgs>? SendMessageCompleted;
    bool Connected { get; }
    ByteArrays buffers { get; }
    int PendingPacketCount { get; }
    void ConnectAndSend(int mainId, int assistantID, ByteBuffer buffer);
    void SendData(byte[] mainMsg, int mainId, int assistantID);
    void SendData(int mainId, int assistantID);
    void CloseServerSocket();
}
