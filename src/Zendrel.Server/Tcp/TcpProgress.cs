using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Zendrel.Server;

/// <summary>
/// Whether the peer takes what was sent: the system's own account of a TCP socket (Linux TCP_INFO), bytes
/// unacknowledged or not sent yet and bytes acknowledged so far.
/// </summary>
static class TcpProgress
{
    const int IpProtoTcp = 6;
    const int TcpInfo = 11;
    const int UnackedOffset = 24;
    const int BytesAckedOffset = 120;
    const int NotSentOffset = 144;
    const int NeededLength = NotSentOffset + sizeof(uint);

    /// <summary>False where the system gives no such account.</summary>
    public static bool TryRead(Socket socket, out bool waiting, out ulong bytesAcked)
    {
        (waiting, bytesAcked) = (false, 0);
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> info = stackalloc byte[256];
        int length;
        try
        {
            length = socket.GetRawSocketOption(IpProtoTcp, TcpInfo, info);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or PlatformNotSupportedException)
        {
            return false;
        }
        if (length < NeededLength) return false;
        waiting = MemoryMarshal.Read<uint>(info[UnackedOffset..]) > 0 || MemoryMarshal.Read<uint>(info[NotSentOffset..]) > 0;
        bytesAcked = MemoryMarshal.Read<ulong>(info[BytesAckedOffset..]);
        return true;
    }
}
