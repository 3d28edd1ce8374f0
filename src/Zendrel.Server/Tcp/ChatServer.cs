using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>
/// The demo chat server: login, echo, chat messages broadcast to the other logged-in clients, and the hall's
/// announcements: the current one to each player at login, then the next one to everyone on a timer.
/// </summary>
public sealed class ChatServer(LinkServerOptions options, ILogger? logger = null) : LinkServer(options, logger)
{
    int _announced;

    /// <summary>The announcements, their sender and period; set before <see cref="LinkServer.Start"/>.</summary>
    public HallSettings Hall { get; set; } = new();

    protected override void OnStarted()
    {
        if (Hall.Announcements.Count > 0) Every(TimeSpan.FromSeconds(Hall.AnnouncementSeconds), AnnounceNext);
    }

    protected override void OnLoggedIn(LinkConnection connection)
    {
        var list = Hall.Announcements;
        if (list.Count > 0) connection.Send(DemoCommands.MainChat, DemoCommands.SubAnnouncement, Announcement(list[Volatile.Read(ref _announced) % list.Count]));
    }

    void AnnounceNext()
    {
        var list = Hall.Announcements;
        var bytes = Announcement(list[Interlocked.Increment(ref _announced) % list.Count]);
        foreach (var connection in LoggedIn) connection.Send(DemoCommands.MainChat, DemoCommands.SubAnnouncement, bytes);
    }

    byte[] Announcement(string text)
    {
        var body = new PacketBody();
        body.WriteString(Hall.AnnouncementSender);
        body.WriteString(text);
        return body.ToBytes();
    }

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
