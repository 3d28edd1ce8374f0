namespace Zendrel;

/// <summary>What the executable does before the first scene: take the deployment's settings.</summary>
public static class ClientStartup
{
    public static void ApplySettings(DeploymentSettings settings)
    {
        DeploymentSettings.Current = settings;
        AppConst.ApplyDeployment(settings);
        DataAnalyzer.UseByteMaps(settings.Net);
    }
}
