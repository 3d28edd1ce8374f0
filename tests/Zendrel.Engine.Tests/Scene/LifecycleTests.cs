/*
 * Pins down which hooks a behaviour receives, in which order and in which frame, as objects are
 * added, switched, destroyed or fail. Recorder components write the name of each hook to a journal
 * list, and the tests clear the journal between steps so that each comparison covers one action.
 * Recorder.Ambient has to be set before AddComponent, since Awake and OnEnable run inside that
 * call, before a Journal could be assigned to the component. Small private behaviours add the
 * special cases: one that creates and destroys during Update, one that throws, and one that
 * inherits its Update.
 */
namespace Zendrel.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Each command of the script is run in turn; the expected text lists, per command, the hooks it caused.</summary>
    [Theory]
    [InlineData("add step step", "Awake OnEnable|Start Update LateUpdate|Update LateUpdate")]
    [InlineData("deactivate add step activate step", "|Awake||OnEnable|Start Update LateUpdate")]
    [InlineData("add disable step enable step", "Awake OnEnable|OnDisable||OnEnable|Start Update LateUpdate")]
    [InlineData("add step destroy step step", "Awake OnEnable|Start Update LateUpdate||Update LateUpdate OnDisable OnDestroy|")]
    [InlineData("add step destroyNow step", "Awake OnEnable|Start Update LateUpdate|OnDisable OnDestroy|")]
    [InlineData("add step parentOff step parentOn step", "Awake OnEnable|Start Update LateUpdate|OnDisable||OnEnable|Update LateUpdate")]
    [InlineData("add step removeComponent step", "Awake OnEnable|Start Update LateUpdate||Update LateUpdate OnDisable OnDestroy")]
    [InlineData("deactivate add destroyNow", "|Awake|OnDestroy")]
    [InlineData("add disable destroyNow", "Awake OnEnable|OnDisable|OnDestroy")]
    public void Hooks_follow_the_lifecycle(string script, string expected)
    {
        using var test = new TestHost();
        var journal = new List<string>();
        Recorder.Ambient = journal;
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform);
        Recorder? recorder = null;
        var produced = new List<string>();
        foreach (var command in script.Split(' '))
        {
            // Clearing before each command leaves just that command's hooks; an empty journal
            // joins to "", which equals an empty segment of the expected text.
            journal.Clear();
            switch (command)
            {
                case "add": recorder = obj.AddComponent<Recorder>(); break;
                // Frames of 1 ms add up to too little time for a fixed update, which would
                // otherwise appear in the journal.
                case "step": test.Step(1, 0.001f); break;
                case "deactivate": obj.SetActive(false); break;
                case "activate": obj.SetActive(true); break;
                case "parentOff": parent.SetActive(false); break;
                case "parentOn": parent.SetActive(true); break;
                case "disable": recorder!.Enabled = false; break;
                case "enable": recorder!.Enabled = true; break;
                case "destroy": EngineObject.Destroy(obj); break;
                case "destroyNow": EngineObject.DestroyImmediate(obj); break;
                case "removeComponent": EngineObject.Destroy(recorder); break;
            }
            produced.Add(string.Join(" ", journal));
        }
        Assert.Equal(expected.Split('|'), produced);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = [];
        public SceneObject? Victim;

        protected override void Update()
        {
            // Acts on the second frame only, when the victim has already started and is in the
            // list of behaviours being updated.
            if (Time.FrameCount != 2) return;
            EngineObject.DestroyImmediate(Victim);
            Recorder.Ambient = Journal;
            // Label is set once AddComponent has returned, so Awake and OnEnable are recorded
            // without a prefix and the later hooks with one.
            new SceneObject("spawned").AddComponent<Recorder>().Label = "spawned";
        }
    }

    [Fact]
    public void Behaviours_added_or_destroyed_during_update_are_safe_and_added_ones_start_next_frame()
    {
        using var test = new TestHost();
        var journal = new List<string>();
        // The spawner is created before the victim and is updated before it, so the victim is
        // destroyed before its own update in frame 2 comes round.
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Journal = journal;
        var victim = new SceneObject("victim").AddComponent<Recorder>();
        victim.Journal = journal;
        victim.Label = "victim";
        spawner.Victim = victim.SceneObject;

        test.Step(1, 0.001f);
        journal.Clear();
        test.Step(1, 0.001f);
        // No victim.Update appears, since destruction takes effect at once, and the new object
        // gets neither Start nor LateUpdate in the frame it was added.
        Assert.Equal(["victim.OnDisable", "victim.OnDestroy", "Awake", "OnEnable"], journal);
        journal.Clear();
        test.Step(1, 0.001f);
        Assert.Equal(["spawned.Start", "spawned.Update", "spawned.LateUpdate"], journal);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void A_failing_hook_is_logged_and_other_behaviours_still_run()
    {
        using var test = new TestHost();
        // The failing object comes first, so its exception is thrown before the other behaviour's
        // turn.
        new SceneObject("faulty").AddComponent<Faulty>();
        var journal = new List<string>();
        new SceneObject("fine").AddComponent<Recorder>().Journal = journal;
        test.Step(2);
        Assert.Equal(2, journal.Count(e => e == "Update"));
        var errors = test.LogSink.Entries.Where(e => e.Kind == LogKind.Error && e.Message.Contains("boom in update")).ToArray();
        // One error per frame: a behaviour that throws is not switched off but called again in the
        // next frame.
        Assert.Equal(2, errors.Length);
        Assert.Contains(nameof(Faulty), errors[0].StackTrace);
    }

    [Fact]
    public void Fixed_updates_follow_accumulated_time_and_catch_up_is_bounded()
    {
        using var test = new TestHost();
        var journal = new List<string>();
        new SceneObject("o").AddComponent<Recorder>().Journal = journal;
        // Leaves 0.01 s in the accumulator, half of a 0.02 s fixed step. The next ten frames bring
        // the total to 0.51 s, or 25.5 steps, so rounding cannot tip the count of 25.
        test.Step(1, 0.01f);
        journal.Clear();
        test.Step(10, 0.05f);
        Assert.Equal(25, journal.Count(e => e == "FixedUpdate"));
        journal.Clear();
        // Five seconds would call for 250 fixed steps; the limit keeps one slow frame from causing
        // ever more work.
        test.Step(1, 5f);
        Assert.Equal(EngineHost.MaxFixedStepsPerFrame, journal.Count(e => e == "FixedUpdate"));
    }

    private class UpdatingBase : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Start is overridden here and Update only in the base class, so hooks have to be found along
    /// the whole inheritance chain.
    /// </summary>
    private sealed class Derived : UpdatingBase
    {
        public bool Started;
        protected override void Start() => Started = true;
    }

    [Fact]
    public void Hooks_overridden_in_a_base_class_are_called()
    {
        using var test = new TestHost();
        var derived = new SceneObject("d").AddComponent<Derived>();
        test.Step(3, 0.001f);
        Assert.True(derived.Started);
        Assert.Equal(3, derived.Updates);
    }

    [Fact]
    public void Without_a_host_objects_get_creation_hooks_only_and_lookups_fail_clearly()
    {
        var journal = new List<string>();
        Recorder.Ambient = journal;
        var obj = new SceneObject("loose");
        var recorder = obj.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], journal);
        Assert.Null(obj.Scene);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Find("loose"));
        // A coroutine needs a host to advance it, so starting one without a host throws instead of
        // leaving it waiting forever.
        Assert.Throws<InvalidOperationException>(() => recorder.StartCoroutine(Array.Empty<object>().GetEnumerator()));
        // With no frame to wait for, Destroy takes effect immediately and the hooks run inside the
        // call.
        EngineObject.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], journal);
    }
}
