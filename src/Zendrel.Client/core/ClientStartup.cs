namespace Zendrel;

/// <summary>What the executable does before the first scene: take the deployment's settings, start from a fresh facade.</summary>
public static class ClientStartup
{
    public static void ApplySettings(DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        AppConst.ApplyDeployment(settings);
        DataAnalyzer.UseByteMaps(settings.Net);
    }

    /// <summary>Drops the facade, the managers and the notification listeners of an earlier run in this process,
    /// so that the first scene starts up as at process start.</summary>
    public static void StartAfresh()
    {
        AppFacade.Reset();
        NotifacitionCenter.Reset();
    }
}
