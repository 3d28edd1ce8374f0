using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel.Client.Tests;

/// <summary>A client host on a 1280x720 headless display with a UI root, and pointer and keyboard helpers.</summary>
public sealed class UIScene : IDisposable
{
    public UIScene()
    {
        Display = new HeadlessBackend(1280, 720);
        Client = new ClientHost(display: Display);
        RootObject = new SceneObject("UI Root") { Tag = "GuiOne" };
        Root = RootObject.AddComponent<UIRoot>();
    }

    public HeadlessBackend Display { get; }
    public ClientHost Client { get; }
    public SceneObject RootObject { get; }
    public UIRoot Root { get; }
    public InjectedInput Input => Client.Engine.Input;
    public MemoryLogSink Log => Client.Log;

    public void Step(int frames = 1, float dt = 1f / 30) => Client.Step(frames, dt);

    /// <summary>Steps in frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds, float dt = 0.0625f) => Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Builds a template from JSON under the UI root.</summary>
    public SceneObject Build(string json) => Template.Parse(json, "fixture").Instantiate(RootObject.Transform);

    /// <summary>Presses and releases the pointer over the centre of <paramref name="target"/>.</summary>
    public void Click(SceneObject target)
    {
        MoveTo(target);
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Step();
    }

    public void MoveTo(SceneObject target)
    {
        Input.MoveMouse(ScreenOf(target));
        Step();
    }

    public Vector2 ScreenOf(SceneObject target) => Root.ToScreen(Root.DesignPosition(target.Transform), Display.Width, Display.Height);

    /// <summary>Selects the text input and types <paramref name="text"/> through the keyboard, one frame per character.</summary>
    public void Type(UIInput input, string text)
    {
        input.IsSelected = true;
        foreach (var rune in text.EnumerateRunes())
        {
            Input.Type(rune.ToString());
            Step();
        }
    }

    public IEnumerable<string> Lines(LogKind kind) => Log.Entries.Where(e => e.Kind == kind).Select(e => e.Message);

    public void Dispose()
    {
        Client.Dispose();
        Display.Dispose();
    }
}
