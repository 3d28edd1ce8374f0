using Zendrel.Engine;

namespace Zendrel;

/// <summary>Keeps the game-server link at hand from its creation, for the jump from one game to another.</summary>
public class JumpGameMgr : Behaviour
{
    /// <summary>The run's game-server link.</summary>
    public NetGServer? gServer;

    protected override void Awake() => gServer = NetGServer.Instance;
}
