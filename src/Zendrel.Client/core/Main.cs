using Zendrel.Engine;

namespace Zendrel;

/// <summary>The start-up component of the first scene.</summary>
public class Main : Behaviour
{
    protected override void Start()
    {
        AppFacade.Instance.StartUp();
        AppConst.initPlatform();
    }
}
