using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>
/// A headless engine host with the demo deployment's settings, a fresh facade and a scene holding the
/// "GameManager" object, as the first scene has it.
/// </summary>
public sealed class ClientHost : IDisposable
{
    public static DeploymentSettings DemoSettings { get; } =
        DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));

    public static PlatformSettings DemoPlatform { get; } =
        PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName));

    /// <summary>Sign-in tickets as the demo platform issues them, for the test servers and logins.</summary>
    public static Zendrel.Server.SignInTickets DemoTickets { get; } = new(DemoPlatform);

    public static PackingSettings DemoPacking { get; } =
        PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));

    /// <param name="renderer">When given, frames are drawn (on the display).</param>
    public ClientHost(bool withGameManagerObject = true, Zendrel.Engine.Platform.IDisplay? display = null,
        Zendrel.Engine.Rendering.IFrameRenderer? renderer = null)
    {
        Run = ClientRun.Begin();
        ClientStartup.ApplySettings(DemoSettings);
        AppConst.Platform = 1;
        Engine = new TestHost(display, renderer);
        if (withGameManagerObject) GameManagerObject = new SceneObject(ManagerName.Game);
    }

    /// <summary>The client's state of this host's run.</summary>
    public ClientRun Run { get; }

    public TestHost Engine { get; }
    public SceneObject? GameManagerObject { get; }
    public Zendrel.Engine.MemoryLogSink Log => Engine.LogSink;

    public void Step(int frames = 1, float dt = 1f / 30) => Engine.Step(frames, dt);

    /// <summary>Adds the start-up component and runs the first frame, as the player does.</summary>
    public void StartUp()
    {
        new SceneObject("Main").AddComponent<Main>();
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Run.Dispose();
    }
}
