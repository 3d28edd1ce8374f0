using System.Collections;
using System.Diagnostics;
using Zendrel.Engine;
using Zendrel.Engine.UI;

namespace Zendrel.Player;

/// <summary>
/// Logs once how long after the process started the first frame was presented with a script panel (the hall's
/// first panel) active under a UI root, ends the start-up's frames on work (<see cref="FramePacing.StartOnWork"/>),
/// then removes itself.
/// </summary>
public sealed class StartupClock : Behaviour
{
    public const string HallDrawn = "hall drawn {0} ms after start";

    readonly List<UIRoot> _roots = [];
    FramePacing? _pacing;
    bool _panelDrawn;

    /// <summary>Adds the clock to the running scene, kept across scene loads; <paramref name="pacing"/> starts frames
    /// on work until the hall is drawn.</summary>
    public static void Attach(FramePacing pacing)
    {
        var clock = new SceneObject(nameof(StartupClock));
        DontDestroyOnLoad(clock);
        clock.AddComponent<StartupClock>()._pacing = pacing;
        pacing.StartOnWork = true;
    }

    protected override void OnEnable() => StartCoroutine(ReportAfterDrawing());

    // The last hook before the frame is drawn.
    protected override void LateUpdate() => _panelDrawn = ScriptPanelActive();

    IEnumerator ReportAfterDrawing()
    {
        do yield return new WaitForEndOfFrame();
        while (!_panelDrawn);
        Log.Info(string.Format(HallDrawn, (long)SinceProcessStart().TotalMilliseconds));
        _pacing!.StartOnWork = false;
        Destroy(SceneObject);
    }

    bool ScriptPanelActive()
    {
        SceneObject.FindObjectsOfType(_roots);
        foreach (var root in _roots)
            foreach (var child in root.Transform.Children)
                if (child.SceneObject.ActiveInHierarchy && child.SceneObject.GetComponent<LuaBehaviour>() != null) return true;
        return false;
    }

    static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }
}
