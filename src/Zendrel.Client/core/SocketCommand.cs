namespace Zendrel;

/// <summary>Hands a (key, buffer) pair posted through the facade to the scripts' "Network"."OnSocket".</summary>
public class SocketCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        if (message.Body is not KeyValuePair<int, ByteBuffer> pair) return;
        Util.CallMethod("Network", "OnSocket", pair.Key, pair.Value);
    }
}
