/*
 * Steps a test host while a task the test controls plays the background start. StartGate holds
 * back Main and the run's configuration until that task ends, then passes the result to ready or
 * the exception to failed. The lists record how often each callback ran.
 */
using Zendrel.Engine;
using Zendrel.Testing;

namespace Zendrel.Player.Tests;

/// <summary>The scripts wait, frame after frame, for the services starting in the background; then start once, or never on a failure.</summary>
public sealed class StartGateTests : IDisposable
{
    readonly TestHost host = new();
    readonly ClientRun run = ClientStartup.StartAfresh();
    /// <summary>
    /// Keeps continuations from running inside SetResult or SetException on the test's own thread.
    /// </summary>
    readonly TaskCompletionSource<RunServices> services = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<RunServices> ready = [];
    readonly List<Exception> failed = [];
    readonly CountingMain main;

    public StartGateTests()
    {
        // Main is created before the gate is attached, so there is already a script to hold back.
        main = new SceneObject("Main").AddComponent<CountingMain>();
        StartGate.Attach(run, services.Task, ready.Add, failed.Add);
    }

    public void Dispose()
    {
        run.Dispose();
        host.Dispose();
    }

    sealed class CountingMain : Main
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    [Fact]
    public void Main_and_the_configuration_wait_until_the_services_are_ready_then_start_once()
    {
        host.Step(5);
        Assert.Equal(0, main.Starts);
        // The waiting Main's object is inactive, which keeps its Start from running during the
        // five frames.
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.True(run.ConfigurationHeld);

        var started = new RunServices(null, RuntimeStreamingAssets.Create(host.StreamingAssetsFolder, Path.Combine(host.DataFolder, "assets"), [1]));
        services.SetResult(started);
        host.Step(3);

        Assert.Same(started, Assert.Single(ready));
        Assert.Empty(failed);
        Assert.Equal(1, main.Starts);
        Assert.False(run.ConfigurationHeld);
        // The gate's own object is gone once it has done its work.
        Assert.Null(SceneObject.Find(nameof(StartGate)));
        // The test made these services and disposes them itself, after the gate has handed them
        // over.
        started.Dispose();
    }

    [Fact]
    public void A_failed_start_is_handed_over_and_nothing_of_the_client_starts()
    {
        host.Step(2);
        services.SetException(new StartFailure("cannot start the embedded platform: address in use"));
        host.Step(3);

        Assert.Equal("cannot start the embedded platform: address in use", Assert.IsType<StartFailure>(Assert.Single(failed)).Message);
        Assert.Empty(ready);
        Assert.Equal(0, main.Starts);
        // After a failure the configuration stays held, so nothing that waits for it goes ahead.
        Assert.True(run.ConfigurationHeld);
    }
}
