using Zendrel.Engine;

namespace Zendrel;

/// <summary>The start-up component of the first scene.</summary>
public class Main : Behaviour
{
    protected override void Start()
    {
        AppFacade.Instance.StartUp();
        // The log capture: the scene's own, or one added to the managers' keep-alive object.
        _ = LogManager.Instance;
        AppConst.initPlatform();
    }
}
