namespace Zendrel;

/// <summary>What the executable does before the first scene: take the deployment's settings, begin a run of its own.</summary>
public static class ClientStartup
{
    public static void ApplySettings(DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        AppConst.ApplyDeployment(settings);
        DataAnalyzer.UseByteMaps(settings.Net);
    }

    /// <summary>Ends an earlier run in this process and begins a new one that shares nothing with it, so that the
    /// first scene starts up as at process start. The caller disposes the run when it ends.</summary>
    public static ClientRun StartAfresh() => ClientRun.Begin();
}
