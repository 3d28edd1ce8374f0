using Zendrel.Engine.Input;
using Zendrel.Engine.Platform;

namespace Zendrel.Engine.Tests;

/// <summary>Writes every hook it receives, prefixed with its object's name, into a shared list.</summary>
public class Recorder : Behaviour
{
    /// <summary>The journal new recorders write to, so that Awake is recorded too.</summary>
    public static List<string>? Ambient;

    public List<string>? Journal = Ambient;
    public string Label = "";

    private void Note(string hook) => Journal?.Add(Label.Length == 0 ? hook : Label + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
    protected override void OnApplicationFocus(bool focused) => Note("Focus:" + focused);
    protected override void OnApplicationQuit() => Note("Quit");
}
