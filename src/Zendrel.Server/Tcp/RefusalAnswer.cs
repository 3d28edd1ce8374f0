namespace Zendrel.Server;

/// <summary>The body of every table game's "refused" answer: the refused command's sub, the refusal's code and its text.</summary>
static class RefusalAnswer
{
    public static PacketBody Of(ushort sub, byte code, string reason)
    {
        var body = new PacketBody();
        body.WriteByte((byte)sub);
        body.WriteByte(code);
        body.WriteString(reason);
        return body;
    }
}
