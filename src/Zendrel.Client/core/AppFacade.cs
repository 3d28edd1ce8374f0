namespace Zendrel;

public class AppFacade : Facade
{
    /// <summary>The facade of the current run, created on first use.</summary>
    public static AppFacade Instance
    {
        get
        {
            var run = ClientRun.Current;
            return run.Facade ??= new AppFacade(run);
        }
    }

    AppFacade(ClientRun run) : base(run) { }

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
}
