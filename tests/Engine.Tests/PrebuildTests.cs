/*
 * Checks that work done ahead or reused behaves like work done fresh. Make instantiates one
 * template with or without a prebuilt copy, and the tests compare the callbacks and poses that
 * result; Schedule does the same for coroutines started in two ways. Probe callbacks go to one
 * static list, so a test must clear it before the part it measures.
 */
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class PrebuildTests
{
    sealed class Probe : Component
    {
        public static readonly List<string> Events = new();
        public string Id = "";
        protected override void Awake() => Events.Add(Id + ".awake");
        protected override void OnEnable() => Events.Add(Id + ".enable");
        protected override void Start() => Events.Add(Id + ".start");
        protected override void OnDestroy() => Events.Add(Id + ".destroy");
    }

    // a root and a child, each with a probe; the root's added last, as a builder that fills children first would
    static readonly Template Tree = new("tree", root =>
    {
        var child = new GameObject("leaf");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Id is set only after AddComponent returns, yet the expected events carry it, so Awake
        // has to wait until the builder has finished.
        child.AddComponent<Probe>().Id = "leaf";
        root.AddComponent<Probe>().Id = "root";
    }, scale: new Vector3(2, 2, 2));

    static (List<string> Events, GameObject Made) Make(bool prebuilt)
    {
        using var rt = new Runtime();
        Probe.Events.Clear();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        if (prebuilt)
        {
            rt.Prebuild(Tree, 1);
            // built, but nothing in it woke and no walk of the scene meets it
            Assert.Empty(Probe.Events);
            Assert.Null(rt.Find("leaf"));
            Assert.Equal(1, rt.CountObjects());
            Assert.Equal(1, rt.PrebuiltCount(Tree));
        }
        var go = EngineObject.Instantiate(Tree, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), parent.Transform);
        // This marker separates callbacks made inside Instantiate from those of the first frame:
        // awake and enable come before it, start after.
        Probe.Events.Add("made");
        rt.Frame(1f / 60f);
        Assert.Equal(0, rt.PrebuiltCount(Tree));
        Assert.Same(go, rt.Find("tree"));
        Assert.Same(go.Transform.GetChild(0).GameObject, rt.Find("leaf"));
        Assert.Equal(3, rt.CountObjects());
        // Copied because rt is disposed on return, which adds destroy events to the shared list,
        // and the next Make clears it.
        var events = new List<string>(Probe.Events);
        return (events, go);
    }

    [Fact]
    public void A_prebuilt_copy_wakes_where_and_as_a_fresh_one_would()
    {
        var (fresh, a) = Make(prebuilt: false);
        var (ready, b) = Make(prebuilt: true);
        Assert.Equal(fresh, ready);
        Assert.Equal(new[] { "leaf.awake", "leaf.enable", "root.awake", "root.enable", "made", "leaf.start", "root.start" }, ready.Take(7));
        Assert.Equal(a.Transform.Position, b.Transform.Position);
        Assert.Equal(a.Transform.WorldRotation, b.Transform.WorldRotation);
        Assert.Equal(a.Transform.LossyScale, b.Transform.LossyScale);
        Assert.Equal(a.Transform.GetChild(0).Position, b.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Copies_left_unused_go_with_the_scene_without_a_callback()
    {
        using var rt = new Runtime();
        Probe.Events.Clear();
        rt.Prebuild(Tree, 3);
        EngineObject.Instantiate(Tree, Vector3.Zero, Quaternion.Identity);
        // Drops the awake and enable events of the copy handed out, leaving only what Dispose
        // causes. No frame has run, so nothing has started.
        Probe.Events.Clear();
        rt.Dispose();
        // the one handed out is torn down as any object; the two never woken call nothing
        Assert.Equal(new[] { "leaf.destroy", "root.destroy" }, Probe.Events.OrderBy(e => e));
        Assert.Equal(0, rt.PrebuiltCount(Tree));
    }

    sealed class Sequencer : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Logs the frame in which the wait ended, so a record that kept an earlier wait would show
        /// up as a different number.
        /// </summary>
        public IEnumerator<Wait> Waits(string name, Wait wait)
        {
            yield return wait;
            Log.Add(name + "@" + Runtime.Current.Time.FrameCount);
        }
    }

    static List<string> Schedule(bool reuse)
    {
        using var rt = new Runtime();
        var s = new GameObject("s").AddComponent<Sequencer>();
        void Run(IEnumerator<Wait> r) { if (reuse) s.RunCoroutine(r); else s.StartCoroutine(r); }
        rt.Frame(1f / 60f);
        Run(s.Waits("long", Wait.Seconds(0.5f)));
        // 40 frames are about 0.67 s, enough to outlast the 0.5 s wait.
        for (int i = 0; i < 40; i++) rt.Frame(1f / 60f);
        // the long one is over and its record free: the next two start on it and on a new one
        Run(s.Waits("frame", Wait.Frame));
        Run(s.Waits("seconds", Wait.Seconds(0.1f)));
        // 10 frames are about 0.17 s, past the 0.1 s wait, so both sequences end before the count
        // is checked.
        for (int i = 0; i < 10; i++) rt.Frame(1f / 60f);
        Assert.Equal(0, rt.CoroutineCount);
        return s.Log;
    }

    [Fact]
    public void A_sequence_on_a_reused_record_keeps_its_own_wait()
    {
        var fresh = Schedule(reuse: false);
        // One entry per sequence; without this, two empty logs would compare as equal.
        Assert.Equal(3, fresh.Count);
        Assert.Equal(fresh, Schedule(reuse: true));
    }
}
