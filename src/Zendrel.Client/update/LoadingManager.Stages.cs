using System.Globalization;
using Zendrel.Engine;
using Zendrel.Lua;

namespace Zendrel;

// The start-up's stages (configuration, version check, package, extraction, file update, resources), each with a
// deadline: when one passes, the screen says so and the stage's transfers are ended, so its failure path (a retry
// or a box) follows instead of a silent loading screen.
public partial class LoadingManager
{
    /// <summary>How long a stage may go without its loading bar advancing by <see cref="StageProgressStep"/>; a stage
    /// without a bar has this long in all.</summary>
    public float StageDeadlineSeconds = 60;

    const float StageProgressStep = 0.01f;

    string? stageName;
    float stageSince;
    float stageProgress;
    bool stagePassed;
    CancellationTokenSource? stageCancel;
    Action? stageOnDeadline;
    bool stageFailureSaysSo;

    /// <summary>The stage running, null between stages.</summary>
    public string? StageName => stageName;

    /// <summary>Starts the stage <paramref name="name"/>, ending the one before. The token is cancelled when the
    /// deadline passes (work started later in the stage then fails at once), and <paramref name="onDeadline"/> called; the message tip says so, unless
    /// <paramref name="failureSaysSo"/> (the stage's failure box names the deadline itself).</summary>
    [LuaHide]
    public CancellationToken BeginStage(string name, Action? onDeadline = null, bool failureSaysSo = false)
    {
        EndStage();
        stageName = name;
        stageSince = Time.TimeSinceStart;
        stageProgress = LoadedProgress?.Value ?? 0;
        stagePassed = false;
        stageCancel = new CancellationTokenSource();
        stageOnDeadline = onDeadline;
        stageFailureSaysSo = failureSaysSo;
        return stageCancel.Token;
    }

    /// <summary>Ends the stage running, if any; its token stays as it was.</summary>
    public void EndStage()
    {
        stageName = null;
        stageOnDeadline = null;
        stageCancel = null;
    }

    /// <summary>What the screen says when the stage running has passed its deadline; null when it has not.</summary>
    public string? StagePassedText => stagePassed && stageName != null
        ? char.ToUpperInvariant(stageName[0]) + stageName[1..] + " took longer than "
          + StageDeadlineSeconds.ToString(CultureInfo.InvariantCulture) + " s"
        : null;

    /// <summary>The text of a failure box: the passed deadline when that was the cause, else <paramref name="usual"/>.</summary>
    public string FailureText(string usual) => StagePassedText is { } passed ? passed + ". Retry now?" : usual;

    void StepStageDeadline()
    {
        if (stageName == null || stagePassed) return;
        var now = Time.TimeSinceStart;
        if (IsDownloading && LoadedProgress is { } bar)
        {
            // A bar set back to 0 starts counting from there.
            if (bar.Value < stageProgress) stageProgress = bar.Value;
            else if (bar.Value >= stageProgress + StageProgressStep)
            {
                stageProgress = bar.Value;
                stageSince = now;
            }
        }
        if (now - stageSince < StageDeadlineSeconds) return;
        stagePassed = true;
        var text = StagePassedText!;
        Log.Warning("start-up stage passed its deadline: " + text);
        if (!stageFailureSaysSo && SystemTipsUI != null) ShowMsgTips(text);
        stageCancel?.Cancel();
        stageOnDeadline?.Invoke();
    }
}
