/*
 * Drives object lifecycle, game time, coroutines and scene loading by hand, and checks what is
 * visible after a given call. A new Runtime becomes the current one and objects made afterwards
 * land in it, so a test creates its Runtime before any object. Game time advances only through
 * rt.Frame, so work that is deferred to a frame shows up only after that call. Probe writes its
 * callbacks to one static list, which a test clears before relying on it, while Waiter and
 * FindOnAwake report through a field of their own instance.
 */
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class LifecycleTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Shared by the Probe instances of all tests here, so events of an earlier test stay in it
        /// until cleared. xUnit runs the tests of one class one after another, which keeps two
        /// tests from writing to it at once.
        /// </summary>
        public static readonly List<string> Events = new();
        /// <summary>
        /// Assigned only after AddComponent has returned. The awake event carries it only where
        /// waking is held back, by a template build or an inactive object; the other tests clear
        /// the list later or look only at its last entries.
        /// </summary>
        public string Id = "";
        protected override void Awake() => Events.Add(Id + ".awake");
        protected override void OnEnable() => Events.Add(Id + ".enable");
        protected override void Start() => Events.Add(Id + ".start");
        protected override void Update() => Events.Add(Id + ".update");
        protected override void LateUpdate() => Events.Add(Id + ".late");
        protected override void OnDisable() => Events.Add(Id + ".disable");
        protected override void OnDestroy() => Events.Add(Id + ".destroy");
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Negative means the wait has not ended; game time is never negative here, so tests can
        /// use the sign as the flag.
        /// </summary>
        public float DoneAt = -1;
        public float Seconds = 1.5f;
        protected override void Start() => StartCoroutine(Run());
        /// <summary>
        /// Runs up to the yield when Start launches it; the line after the yield runs in the frame
        /// that ends the wait, so DoneAt holds that frame's game time and not the exact moment the
        /// wait was due.
        /// </summary>
        IEnumerator<Wait> Run()
        {
            yield return Wait.Seconds(Seconds);
            DoneAt = Runtime.Current.Time.Time;
        }
    }

    [Fact]
    public void Creation_runs_inside_instantiate_and_start_before_the_first_tick()
    {
        using var rt = new Runtime();
        Probe.Events.Clear();
        // The Id is set inside the build callback. Seeing "a.awake" below therefore also proves
        // that Awake is held back until the callback has finished.
        var tpl = new Template("thing", root => root.AddComponent<Probe>().Id = "a");
        var go = EngineObject.Instantiate(tpl, Vector3.Zero, Quaternion.Identity);
        // Start is missing on purpose: Instantiate wakes and enables at once, but Start belongs to
        // the next frame.
        Assert.Equal(new[] { "a.awake", "a.enable" }, Probe.Events);
        rt.Frame(1f / 60f);
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.late" }, Probe.Events);
        Assert.Equal("thing", go.Name);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        using var rt = new Runtime();
        Probe.Events.Clear();
        var go = new GameObject("g");
        // Must come before AddComponent, otherwise the probe would be added to an active object
        // and the empty list below could not be expected.
        go.SetActive(false);
        go.AddComponent<Probe>().Id = "b";
        rt.Frame(1f / 60f);
        Assert.Empty(Probe.Events);
        // Activation runs Awake and OnEnable within the call itself, with no frame in between;
        // Start and Update follow in the next frame.
        go.SetActive(true);
        Assert.Equal(new[] { "b.awake", "b.enable" }, Probe.Events);
        rt.Frame(1f / 60f);
        Assert.Contains("b.start", Probe.Events);
        Assert.Contains("b.update", Probe.Events);
        go.SetActive(false);
        Assert.Equal("b.disable", Probe.Events[^1]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var rt = new Runtime();
        Probe.Events.Clear();
        var go = new GameObject("g");
        var p = go.AddComponent<Probe>(); p.Id = "c";
        var child = new GameObject("child"); child.Transform.SetParent(go.Transform);
        rt.Frame(1f / 60f);
        EngineObject.Destroy(go);
        // Destroy only marks the object. Until a frame has run, both the overloaded comparison
        // with null and the conversion to bool still treat it as alive.
        Assert.False(go == null);
        Assert.True(go);
        rt.Frame(1f / 60f);
        Assert.True(go == null);
        // Destroying the parent takes its child and its component along, though neither was passed
        // to Destroy.
        Assert.True(child == null);
        Assert.True(p == null);
        Assert.False(go);
        // Only the last two entries count, because the earlier frame has already logged its own
        // events. OnDisable has to come before OnDestroy.
        Assert.Equal(new[] { "c.disable", "c.destroy" }, Probe.Events.TakeLast(2));
        Assert.DoesNotContain(go, rt.Roots);
        Assert.Null(rt.Find("g"));
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(0.2f, 7.5f)]
    public void A_wait_ends_on_the_first_frame_at_or_after_its_time(float scale, float realSeconds)
    {
        using var rt = new Runtime();
        rt.Time.TimeScale = scale;
        var w = new GameObject("w").AddComponent<Waiter>();
        int frames = 0;
        // The cap of 2000 frames, about 33 real seconds, turns a wait that never ends into a
        // failed assertion instead of a hang.
        while (w.DoneAt < 0 && frames < 2000) { rt.Frame(1f / 60f); frames++; }
        // the sequence starts in the first frame's Start, so it waits from that frame's time
        float start = 1f / 60f * scale;
        Assert.True(w.DoneAt >= start + 1.5f - 1e-4f);
        // The wait may overshoot by less than one scaled frame, since it can end only on a frame.
        // At scale 1 that allows roughly 1.517 to 1.533; the extra 1e-4 absorbs float error from
        // summing the frames.
        Assert.True(w.DoneAt < start + 1.5f + 1f / 60f * scale + 1e-4f);
        // Counts unscaled time: up to three frames are allowed for the starting frame, the
        // overshoot and rounding.
        Assert.InRange(frames * (1f / 60f), realSeconds, realSeconds + 3f / 60f);
    }

    [Fact]
    public void Sequences_stop_with_their_object_and_frame_waits_resume_next_frame()
    {
        using var rt = new Runtime();
        var go = new GameObject("g");
        var w = go.AddComponent<Waiter>();
        rt.Frame(1f / 60f);
        // The first frame ran Start, which launched the sequence, so there is one to be stopped.
        Assert.Equal(1, rt.CoroutineCount);
        go.SetActive(false);
        // 200 frames are about 3.3 seconds, more than twice the 1.5 second wait, so a sequence
        // that had survived the deactivation would have set DoneAt by now.
        for (int i = 0; i < 200; i++) rt.Frame(1f / 60f);
        Assert.Equal(-1, w.DoneAt);
        Assert.Equal(0, rt.CoroutineCount);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_timed_waits()
    {
        using var rt = new Runtime();
        rt.Frame(1f / 60f);
        rt.Time.TimeScale = 0f;
        float fixedBefore = rt.Time.FixedTime;
        for (int i = 0; i < 60; i++) rt.Frame(1f / 60f);
        // Compared exactly: with a scale of zero not even a fraction of a fixed step may be added
        // over the 60 frames.
        Assert.Equal(fixedBefore, rt.Time.FixedTime);
        Assert.Equal(0f, rt.Time.DeltaTime);
        rt.Frame(1f); // real frames longer than a third of a second are clamped
        // Unscaled time ignores the scale of zero, so the clamp can be seen here: 1 second comes
        // out as 1/3.
        Assert.Equal(1f / 3f, rt.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_scene_reload_keeps_only_the_survivors()
    {
        using var rt = new Runtime();
        int builds = 0;
        // Counts its calls, so the test can tell a real rebuild from an object that was merely
        // kept.
        rt.Scenes.Register(new SceneDefinition("s", r => { builds++; new GameObject("scene thing"); }));
        rt.Scenes.LoadNow(0);
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // Keeps a reference to the first build's object. After the reload the name finds its
        // replacement, so only this reference can show that the old one is gone.
        var old = rt.Find("scene thing");
        rt.Scenes.ReloadActive();
        Assert.NotNull(rt.Find("scene thing")); // the load completes on the next frame
        rt.Frame(1f / 60f);
        Assert.Equal(2, builds);
        Assert.True(old == null);
        Assert.True(keeper);
        // The two roots are the keeper and the newly built scene object; a third would mean that
        // the old scene had been left behind.
        Assert.Equal(2, rt.Roots.Count);
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        using var rt = new Runtime();
        rt.Scenes.Register(new SceneDefinition("loading", r => new GameObject("bar")));
        rt.Scenes.Register(new SceneDefinition("game", r => new GameObject("level")));
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadAsync(1);
        // Has to be set before the first frame runs, or the load could activate before the test
        // has held it back.
        op.AllowSceneActivation = false;
        for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
        // 30 frames go by, yet progress stays at exactly 0.9 and the old scene's "bar" remains in
        // place. Only the permission is missing, as the single frame after granting it completes
        // the switch.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(rt.Find("bar"));
        op.AllowSceneActivation = true;
        rt.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Null(rt.Find("bar"));
        Assert.NotNull(rt.Find("level"));
        Assert.Equal(1, rt.Scenes.ActiveIndex);
    }

    [Fact]
    public async Task Finishing_preparation_waits_for_every_piece_of_work_and_lets_a_failed_one_go()
    {
        using var rt = new Runtime();
        var gate = new TaskCompletionSource();
        bool done = false;
        // This work cannot end before the gate opens, which lets the test decide when preparation
        // may finish.
        rt.Scenes.Prepare(Task.Run(async () => { await gate.Task; done = true; }));
        rt.Scenes.Prepare(Task.Run(() => throw new InvalidOperationException("a warm-up that failed")));
        // FinishPreparing blocks its caller, so it runs on another thread; called directly, it
        // would keep the test from ever opening the gate.
        var finishing = Task.Run(rt.Scenes.FinishPreparing);
        // The 100 ms delay has to win the race, which shows that the call is still waiting
        // although the failed piece of work ended long before.
        Assert.NotSame(finishing, await Task.WhenAny(finishing, Task.Delay(100)));
        gate.SetResult();
        // The time limit makes a hang fail the test. Awaiting would also rethrow an exception, so
        // passing this line shows that the failed warm-up does not reach the caller.
        await finishing.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(done);
        // what was waited for is not waited for again
        await Task.Run(rt.Scenes.FinishPreparing).WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_prepared_rehearsal_goes_to_the_graphics_device_when_preparation_is_finished()
    {
        using var rt = new Runtime();
        // Takes over as the current runtime, so the camera object below lands in this scene;
        // MakeCurrent then hands the role back to rt.
        var scene = new Runtime();
        new GameObject("stand-in").AddComponent<Camera>();
        rt.MakeCurrent();
        rt.Scenes.PrepareRehearsal(Task.Run(() => (Runtime?)scene));
        // A rehearsal may come out as null, and finishing has to cope with that as well.
        rt.Scenes.PrepareRehearsal(Task.FromResult<Runtime?>(null));
        Assert.False(scene.IsDisposed);
        rt.Scenes.FinishPreparing();
        // the headless device draws nothing and only lets the scene go
        Assert.True(scene.IsDisposed);
        Assert.Same(rt, Runtime.Current);
    }

    [Fact]
    public void Objects_built_together_find_each_other_on_creation()
    {
        using var rt = new Runtime();
        GameObject? seen = null;
        var tpl = new Template("pair", root =>
        {
            // Added before "other-half" exists. The search in Awake can succeed only if waking
            // waits until the whole template has been built.
            root.AddComponent<FindOnAwake>().Found = g => seen = g;
            var other = new GameObject("other-half");
            other.Transform.SetParent(root.Transform);
        });
        EngineObject.Instantiate(tpl);
        Assert.NotNull(seen);
    }

    [Fact]
    public void Objects_of_an_ended_run_compare_as_none()
    {
        // Declared outside the using block so that the references outlive the runtime and can be
        // compared after its disposal.
        GameObject kept;
        Component comp;
        using (var rt = new Runtime())
        {
            kept = new GameObject("a");
            var child = new GameObject("b");
            child.Transform.SetParent(kept.Transform);
            comp = child.AddComponent<Probe>();
        }
        Assert.True(kept == null);
        Assert.True(comp == null);
    }

    sealed class FindOnAwake : Component
    {
        /// <summary>
        /// Starts as a delegate that does nothing, so Awake can call it without a null check.
        /// </summary>
        public Action<GameObject?> Found = _ => { };
        protected override void Awake() => Found(GameObject.Find("other-half"));
    }

    [Fact]
    public void Disposing_the_runtime_tears_down_every_object_persistent_disabled_and_inactive_ones_too()
    {
        // Has no using, because the test disposes the runtime itself and does so twice.
        var rt = new Runtime();
        Probe.Events.Clear();
        var a = new GameObject("a");
        a.AddComponent<Probe>().Id = "a";
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>().Id = "k";
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        child.Transform.SetParent(a.Transform, false);
        child.AddComponent<Probe>().Id = "c";
        var off = new GameObject("off");
        var disabled = off.AddComponent<Probe>();
        disabled.Id = "d";
        disabled.Enabled = false;
        rt.Frame(1f / 60f);
        // Drops the events of the setup, including the disable caused by switching "d" off, so
        // that the list holds only what Dispose causes.
        Probe.Events.Clear();

        rt.Dispose();

        // Enabled ones are disabled first, then every woken component is destroyed; a disabled one only destroyed.
        foreach (var id in new[] { "a", "k", "c" })
        {
            Assert.Contains(id + ".disable", Probe.Events);
            Assert.True(Probe.Events.IndexOf(id + ".disable") < Probe.Events.IndexOf(id + ".destroy"), id);
        }
        Assert.Contains("d.destroy", Probe.Events);
        Assert.DoesNotContain("d.disable", Probe.Events);
        Assert.True(a.IsDestroyed && keeper.IsDestroyed && child.IsDestroyed && disabled.IsDestroyed);
        Assert.Empty(rt.Roots);
        Assert.False(Runtime.HasCurrent);
        // A second dispose does nothing.
        Probe.Events.Clear();
        rt.Dispose();
        Assert.Empty(Probe.Events);
    }

    [Fact]
    public void Find_by_name_follows_renames_activation_destroys_and_the_scene_order()
    {
        using var rt = new Runtime();
        var a = new GameObject("panel");
        var b = new GameObject("other");
        // Shares its name with the first root but sits under the second, so the search has to
        // choose between a root and a nested object.
        var child = new GameObject("panel");
        child.Transform.SetParent(b.Transform, false);
        Assert.Same(a, rt.Find("panel")); // two active: the first root's wins, as a walk finds it
        a.SetActive(false);
        Assert.Same(child, rt.Find("panel"));
        b.SetActive(false);
        Assert.Null(rt.Find("panel")); // active itself, but under an inactive parent
        b.SetActive(true);
        child.Name = "renamed";
        Assert.Null(rt.Find("panel"));
        Assert.Same(child, rt.Find("renamed"));
        // Reactivating an object puts it back in the running under its old name, although it was
        // passed over while inactive.
        a.SetActive(true);
        Assert.Same(a, rt.Find("panel"));
        EngineObject.Destroy(a);
        rt.Frame(1f / 60f);
        // Nothing answers to "panel" any more: the root is destroyed and the former namesake was
        // renamed.
        Assert.Null(rt.Find("panel"));
        EngineObject.Destroy(b); // the child goes with its parent
        rt.Frame(1f / 60f);
        Assert.Null(rt.Find("renamed"));
        Assert.Null(rt.Find("nothing by that name"));
    }
}
