namespace Zendrel.Server;

/// <summary>
/// A table game kept for its user rather than for a connection: it talks to the connection attached last, and while
/// none is attached (the link dropped) it talks to no one and waits for the user to sit down again.
/// </summary>
abstract class KeptGame
{
    static readonly Action<ushort, PacketBody> Nobody = (_, _) => { };

    /// <summary>Held while the game changes or talks, so that the commands of two connections of one user take turns.</summary>
    protected readonly Lock Gate = new();

    /// <summary>Sends a command of the game to the attached connection, if any.</summary>
    protected Action<ushort, PacketBody> Send { get; private set; } = Nobody;

    /// <summary>The connection the game talks to now; only it may move.</summary>
    public int ConnectionId { get; private set; }

    /// <summary>When the attached connection closed; null while one is attached.</summary>
    public DateTimeOffset? DetachedAt { get; private set; }

    public abstract bool IsOver { get; }

    /// <summary>Talks to a connection from now on, telling it the table: as it stands when resumed, else from the start.</summary>
    public void Attach(int connectionId, Action<ushort, PacketBody> send, bool resumed)
    {
        lock (Gate)
        {
            ConnectionId = connectionId;
            DetachedAt = null;
            Send = send;
            OnAttached(resumed);
        }
    }

    /// <summary>The connection closed: the game waits, unless another connection has taken it over already (false then).</summary>
    public bool Detach(int connectionId, DateTimeOffset now)
    {
        lock (Gate)
        {
            if (connectionId != ConnectionId) return false;
            Send = Nobody;
            DetachedAt = now;
            return true;
        }
    }

    protected abstract void OnAttached(bool resumed);
}
