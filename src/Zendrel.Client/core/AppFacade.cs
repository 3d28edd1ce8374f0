namespace Zendrel;

public class AppFacade : Facade
{
    static AppFacade? _instance;

    public static AppFacade Instance => _instance ??= new AppFacade();

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }

    /// <summary>Runs the start-up command once; it is unregistered afterwards.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }

    /// <summary>Drops the facade, the controller's registrations and the managers, as at process start.</summary>
    internal static void Reset()
    {
        _instance = null;
        Controller.ResetInstance();
        ResetRegistry();
    }
}
