using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Input;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Player;

namespace Zendrel.E2E.Tests;

/// <summary>The player's first scene, loaded in this process on a stepped clock over the given backend,
/// with injected input in design units (or the given source, such as the window's own).</summary>
public sealed class FirstSceneSession : IDisposable
{
    readonly TempFolder _data = new();

    public FirstSceneSession(IRenderBackend backend, IInputSource? input = null)
    {
        Backend = backend;
        var streamingAssets = Path.Combine(PlayerRun.PlayerFolder, "StreamingAssets");
        ClientStartup.ApplySettings(DeploymentSettings.Load(Path.Combine(PlayerRun.PlayerFolder, DeploymentSettings.DefaultFileName)));
        var font = Font.Load(Path.Combine(streamingAssets, PlayerSession.FontFile));
        Fonts.Default = font;
        Host = new EngineHost(new EngineHostOptions
        {
            Clock = Clock,
            Input = input ?? Input,
            Display = backend as Engine.Platform.IDisplay,
            Renderer = new SceneRenderer(backend),
            PersistentDataPath = _data.File("data"),
            StreamingAssetsPath = streamingAssets,
        });
        PlayerSession.LoadFirstScene(Template.Load(Path.Combine(streamingAssets, PlayerSession.FirstSceneFile)), new FirstSceneAssets(font, LoadingArtwork.PaintAsync()));
        Step(2);
        Loading = LoadingManager.Instance!;
    }

    public IRenderBackend Backend { get; }
    public SteppedClock Clock { get; } = new();
    public InjectedInput Input { get; } = new();
    public EngineHost Host { get; }
    public LoadingManager Loading { get; }

    public void Step(int frames = 1, float dt = 1f / 30) => Host.Step(frames, dt);

    public UIRoot Root => SceneObject.FindWithTag("GuiOne")!.GetComponent<UIRoot>()!;

    /// <summary>Clicks the centre of the object at <paramref name="path"/> below the UI root.</summary>
    public void Click(string path)
    {
        var target = Root.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' below the UI root");
        UiProbe.Click(Input, Root, target, () => Step());
    }

    public Image Capture(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        ScreenCapture.Save(Backend, file);
        return Image.Load(file);
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }

    /// <summary>Pixels in a design rectangle (centre, size) whose colour passes <paramref name="test"/>.</summary>
    public int CountPixels(Image shot, Vector2 centre, Vector2 size, Func<Color, bool> test) => ScreenPixels.Count(Root, shot, centre, size, test);
}
