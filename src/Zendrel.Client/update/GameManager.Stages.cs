namespace Zendrel;

// The stages of the hall's start-up, each with the loading manager's deadline.
public partial class GameManager
{
    internal const string VersionCheckStage = "the version check", PackageStage = "the hall package download",
        ExtractionStage = "the hall package extraction", FileUpdateStage = "the hall file update",
        VerifyStage = "the check of the installed files", ResourcesStage = "the hall resources";

    /// <summary>The running hall stage's deadline: downloads started in the stage end with it.</summary>
    CancellationToken hallStage;

    /// <summary>Starts a stage of the hall's start-up whose deadline ends its downloads, those in flight and those
    /// started after it; for the package download and the file update the failure box that follows names the deadline.</summary>
    internal void BeginHallStage(string name) =>
        hallStage = LoadingManager.Instance?.BeginStage(name, failureSaysSo: name is PackageStage or FileUpdateStage) ?? default;

    /// <summary>The hall's start-up is over: later downloads have no stage deadline.</summary>
    void EndHallStages()
    {
        hallStage = default;
        LoadingManager.Instance?.EndStage();
    }
}
