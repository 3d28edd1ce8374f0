namespace Zendrel.Server;

/// <summary>Command numbers of the demo protocol spoken by the reference TCP servers (see docs/protocol.md).</summary>
public static class DemoCommands
{
    public const ushort MainLogin = 1;
    public const ushort SubLogin = 1;
    public const ushort SubLoginResult = 2;
    public const ushort SubEcho = 3;

    public const ushort MainTable = 2;
    public const ushort SubSit = 1;
    public const ushort SubSitResult = 2;
    public const ushort SubLeave = 3;

    public const ushort MainChat = 3;
    public const ushort SubChatSend = 1;
    public const ushort SubChatMessage = 2;
    public const ushort SubAnnouncement = 3;

    public const ushort MainVoice = 100;
    public const ushort SubVoice = 12;
    /// <summary>Most audio bytes of one voice message: the relayed packet (header, sender, table, length, audio) must fit 65535 bytes.</summary>
    public const int MaxVoiceAudioBytes = DataAnalyzer.MaxPacketSize - TCP_Head.Size - 3 * sizeof(uint);

    public const byte ResultOk = 0;
    public const byte ResultRefused = 1;
    public const byte ResultAlreadyLoggedIn = 2;
    /// <summary>Login refusals for the sign-in ticket: none given, not signed by the platform, expired, issued to another user id.</summary>
    public const byte ResultNoTicket = 3, ResultBadTicket = 4, ResultTicketExpired = 5, ResultTicketOtherUser = 6;

    /// <summary>The login result's code and message for a ticket that is not valid.</summary>
    public static (byte Code, string Message) TicketRefusal(TicketCheck check) => check switch
    {
        TicketCheck.Missing => (ResultNoTicket, "缺少登录凭证，请重新登录"),
        TicketCheck.BadSignature => (ResultBadTicket, "登录凭证无效，请重新登录"),
        TicketCheck.Expired => (ResultTicketExpired, "登录凭证已过期，请重新登录"),
        TicketCheck.OtherUser => (ResultTicketOtherUser, "登录凭证与账号不符"),
        _ => throw new ArgumentOutOfRangeException(nameof(check), check, "a valid ticket is no refusal"),
    };
}
