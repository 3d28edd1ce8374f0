using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>The demo chat server: login, echo, and chat messages broadcast to the other logged-in clients.</summary>
public sealed class ChatServer(LinkServerOptions options, ILogger? logger = null) : LinkServer(options, logger)
{
    protected override bool OnCommand(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        if (packet.Main != DemoCommands.MainChat || packet.Sub != DemoCommands.SubChatSend) return false;
        var text = new PacketBody(packet.Body).ReadString();
        var message = new PacketBody();
        message.WriteUInt32(user.UserId);
        message.WriteString(user.Nickname);
        message.WriteString(text);
        var bytes = message.ToBytes();
        foreach (var other in OthersThan(from))
            if (other.User is not null)
                other.Send(DemoCommands.MainChat, DemoCommands.SubChatMessage, bytes);
        return true;
    }
}
