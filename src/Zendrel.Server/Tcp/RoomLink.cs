using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server;

/// <summary>
/// The room commands of the game server: the list of a game's rooms (in parts that fit a packet) with the address
/// to enter them at, and the entry, which the server checks against the coins it holds for the player.
/// </summary>
sealed class RoomLink(LinkServer server, CoinAccounts coins, ILogger logger)
{
    /// <summary>The rooms of every game; replaced whole, so a list being sent stays as it was.</summary>
    public IReadOnlyList<Room> Rooms { get; set; } = Room.From(new HallSettings());

    /// <summary>Handles a room command; false when the sub command is not one. A short body throws (a malformed command).</summary>
    public bool Handle(LinkConnection from, LinkUser user, ReceivedPacket packet)
    {
        var reader = new PacketBody(packet.Body);
        switch (packet.Sub)
        {
            case RoomCommands.SubList:
                SendList(from, reader.ReadUInt16());
                return true;
            case RoomCommands.SubEnter:
                Enter(from, user, reader.ReadUInt16(), reader.ReadUInt16());
                return true;
            default:
                return false;
        }
    }

    void SendList(LinkConnection from, ushort game)
    {
        var rooms = game == 0 ? [] : Rooms;
        int first = 0;
        do
        {
            var part = new PacketBody();
            part.WriteUInt16(game);
            part.WriteString(server.Address);
            part.WriteUInt16((ushort)server.Port);
            part.WriteUInt16((ushort)rooms.Count);
            part.WriteUInt16((ushort)first);
            var rest = new PacketBody();
            int count = 0, bytes = 0;
            for (; first + count < rooms.Count; count++)
            {
                var one = RoomBytes(rooms[first + count]);
                if (bytes + one.Length > RoomCommands.MaxListPartBytes) break;
                rest.WriteBytes(one);
                bytes += one.Length;
            }
            part.WriteUInt16((ushort)count);
            part.WriteBytes(rest.ToBytes());
            from.Send(RoomCommands.Main, RoomCommands.SubListPart, part);
            first += count;
        } while (first < rooms.Count);
    }

    static byte[] RoomBytes(Room room)
    {
        var body = new PacketBody();
        body.WriteUInt16(room.Level);
        body.WriteString(room.Name);
        body.WriteUInt32(room.BaseScore);
        body.WriteUInt32(room.MinCoins);
        return body.ToBytes();
    }

    void Enter(LinkConnection from, LinkUser user, ushort game, ushort level)
    {
        var held = coins.Balance(user.UserId);
        var room = game == 0 ? null : Rooms.FirstOrDefault(r => r.Level == level);
        var (code, reason) = room switch
        {
            null => (RoomCommands.EnterNoSuchRoom, "没有这个房间"),
            _ when held < room.MinCoins => (RoomCommands.EnterTooFewCoins,
                string.Create(CultureInfo.InvariantCulture, $"金币不足：{room.Name}需要 {room.MinCoins:N0} 金币，您有 {held:N0} 金币")),
            _ => (RoomCommands.EnterOk, ""),
        };
        logger.LogInformation("{Server} connection {Id}: user {User} asks for room {Level} of game {Game}: answered {Code}",
            server.Name, from.Id, user.UserId, level, game, code);
        var answer = new PacketBody();
        answer.WriteByte(code);
        answer.WriteUInt16(game);
        answer.WriteUInt16(level);
        answer.WriteUInt32((uint)Math.Clamp(held, 0, uint.MaxValue));
        answer.WriteString(reason);
        from.Send(RoomCommands.Main, RoomCommands.SubEntered, answer);
    }
}
