namespace Zendrel;

// The stages of the hall's start-up, each with the loading manager's deadline.
public partial class GameManager
{
    internal const string VersionCheckStage = "the version check", PackageStage = "the hall package download",
        ExtractionStage = "the hall package extraction", FileUpdateStage = "the hall file update",
        VerifyStage = "the check of the installed files", ResourcesStage = "the hall resources";

    /// <summary>Starts a stage of the hall's start-up whose deadline ends the downloads in flight; for the package
    /// download and the file update the failure box that follows names the deadline.</summary>
    internal void BeginHallStage(string name) =>
        LoadingManager.Instance?.BeginStage(name, CancelDownloads, failureSaysSo: name is PackageStage or FileUpdateStage);
}
