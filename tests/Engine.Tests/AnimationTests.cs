/*
 * Tests the animator by stepping a runtime at 60 frames a second and reading the result from a
 * small rig. Rig builds a root with an "Arm" child, a Receiver for clip events and an Animator;
 * clips move the arm along x, so its position tells which state plays or how far a clip has run.
 * Slide gives a moving clip, Hold a constant one, and Single and Thrower wrap clips in
 * controllers. Each test configures its rig, calls Step or Frame, then checks state names, event
 * counts, arm position or the runtime's error count.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public sealed class AnimationTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly Runtime runtime = new(seed: 7);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Clip events call these methods by name, so the names must match the strings given to
    /// AddEvent. HitAt keeps the time of the first hit only, with -1 meaning none yet.
    /// </summary>
    sealed class Receiver : Component
    {
        public int Hits;
        public readonly List<int> Ints = new();
        public float HitAt = -1f;
        public void Hit() { Hits++; if (HitAt < 0f) HitAt = Time.Elapsed; }
        public void Take(int v) => Ints.Add(v);
        /// <summary>
        /// Lets a clip clear the parameter that started it, from inside its own event.
        /// </summary>
        public void Rest() => GetComponent<Animator>()!.SetInteger("id", 0);
    }

    sealed class SecondReceiver : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    void Step(float seconds)
    {
        // Rounds to whole frames, as a plain cast could lose one to float error: 0.45 s is 27
        // frames and 0.1 s is 6.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) runtime.Frame(Dt);
    }

    // A rig: root "rig" with child "Arm"; the arm slides along x from 0 to 10 over one second.
    static AnimationClip Slide(string name = "slide", bool loop = false, float length = 1f)
    {
        var clip = new AnimationClip(name, length, loop);
        var t = clip.Track("Arm");
        // Linear keys make the arm's x proportional to time: with length 1, x is 5 at half a
        // second. Without it the motion would ease.
        t.Linear = true;
        t.Position(0f, Vector3.Zero).Position(length, new Vector3(10, 0, 0));
        return clip;
    }

    /// <summary>
    /// Two equal keys keep the arm at x for the whole clip, which makes x a label for the state
    /// that plays it.
    /// </summary>
    static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Track("Arm").Position(0f, new Vector3(x, 0, 0)).Position(length, new Vector3(x, 0, 0));
        return clip;
    }

    (GameObject rig, Transform arm, Animator animator, Receiver receiver) Rig(AnimatorController controller)
    {
        var rig = new GameObject("rig");
        var arm = new GameObject("Arm");
        // The clips' tracks look for the name "Arm" below the animator's object, so the child must
        // have that name and parent.
        arm.Transform.SetParent(rig.Transform, false);
        var receiver = rig.AddComponent<Receiver>();
        var animator = rig.AddComponent<Animator>();
        animator.Controller = controller;
        return (rig, arm.Transform, animator, receiver);
    }

    /// <summary>
    /// With a single state and no transitions, "main" stays current whatever the test does.
    /// </summary>
    static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddInt("id");
        c.AddState("main", clip);
        return c;
    }

    /// <summary>
    /// The expected count is seconds times speed times time scale, in passes of one second: 3 * 2 *
    /// 1 gives 6, and 4 * 1 * 0.5 gives 2. A one-shot clip stops at one.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 3f, 1)]   // one-shot: once, then it holds its end
    [InlineData(true, 1f, 1f, 3f, 3)]    // looping: each pass
    [InlineData(true, 2f, 1f, 3f, 6)]    // double speed: twice the passes
    [InlineData(true, 1f, 0.5f, 4f, 2)]  // half time scale: half the passes
    [InlineData(true, 0f, 1f, 2f, 0)]    // frozen
    public void Clip_event_fires_once_per_pass(bool loop, float speed, float timeScale, float seconds, int expected)
    {
        var clip = Slide(loop: loop).AddEvent(0.5f, "Hit");
        var (_, _, animator, receiver) = Rig(Single(clip));
        animator.Speed = speed;
        runtime.Time.TimeScale = timeScale;
        Step(seconds);
        Assert.Equal(expected, receiver.Hits);
        // An event whose receiver was not found would log an error, so zero errors also shows that
        // the name was resolved.
        Assert.Equal(0, runtime.ErrorCount);
    }

    [Fact]
    public void Clip_event_fires_in_the_step_that_crosses_its_time()
    {
        var (_, _, _, receiver) = Rig(Single(Slide().AddEvent(0.5f, "Hit")));
        // 27 frames stop short of the event at 0.5 s; the next 6 go on to 0.55 s and cross it
        // around frame 30.
        Step(0.45f);
        Assert.Equal(0, receiver.Hits);
        Step(0.1f);
        Assert.Equal(1, receiver.Hits);
        Assert.InRange(receiver.HitAt, 0.49f, 0.52f);
    }

    [Fact]
    public void Event_at_the_start_fires_on_the_first_step_and_every_loop()
    {
        var (_, _, _, receiver) = Rig(Single(Slide(loop: true).AddEvent(0f, "Hit")));
        runtime.Frame(Dt);
        Assert.Equal(1, receiver.Hits);
        // 2.5 s more passes the loop points at 1 s and 2 s, adding two hits to the first.
        Step(2.5f);
        Assert.Equal(3, receiver.Hits);
    }

    [Fact]
    public void Event_reaches_every_component_of_the_object_with_its_argument()
    {
        var clip = Slide().AddEvent(0.2f, "Hit").AddEvent(0.3f, "Take", 42);
        var (rig, _, _, receiver) = Rig(Single(clip));
        var second = rig.AddComponent<SecondReceiver>();
        Step(0.5f);
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(1, second.Hits);
        Assert.Equal(new[] { 42 }, receiver.Ints);
    }

    [Fact]
    public void Event_without_receiver_logs_one_error()
    {
        var (_, _, _, receiver) = Rig(Single(Slide(loop: true).AddEvent(0.5f, "Nobody")));
        // The event comes up three times in three passes, yet the missing receiver may be logged
        // only once.
        Step(3f);
        Assert.Equal(1, runtime.ErrorCount);
        Assert.Equal(0, receiver.Hits);
    }

    /// <summary>
    /// Each state holds the arm at its own x, from 0 to 4. The any-state transitions have zero
    /// duration, so a parameter change shows without a blend.
    /// </summary>
    static AnimatorController Thrower()
    {
        var c = new AnimatorController("thrower");
        c.AddInt("id").AddBool("open");
        c.AddState("idle", Hold("idle", 0f));
        c.AddState("one", Hold("one", 1f));
        c.AddState("mid", Hold("mid", 2f));
        c.AddState("high", Hold("high", 3f));
        c.AddState("opened", Hold("opened", 4f));
        c.AddAnyStateTransition("one", 0f).WhenEquals("id", 1);
        // Both conditions must hold, so this takes the ids 2 and 3; 1 and 4 belong to the
        // neighbouring transitions.
        c.AddAnyStateTransition("mid", 0f).WhenGreater("id", 1).WhenLess("id", 4);
        c.AddAnyStateTransition("high", 0f).WhenGreater("id", 3);
        // The test on "open" is needed: with id 0 alone, this transition would also match in
        // "opened" and pull the animator back to "idle".
        c.AddAnyStateTransition("idle", 0f).WhenEquals("id", 0).WhenFalse("open");
        c.AddTransition("idle", "opened", 0f).WhenTrue("open");
        return c;
    }

    [Theory]
    [InlineData(0, false, "idle", 0f)]
    [InlineData(1, false, "one", 1f)]
    [InlineData(2, false, "mid", 2f)]
    [InlineData(3, false, "mid", 2f)]
    [InlineData(4, false, "high", 3f)]
    [InlineData(0, true, "opened", 4f)]
    public void Parameters_choose_the_state(int id, bool open, string expected, float armX)
    {
        var (_, arm, animator, _) = Rig(Thrower());
        // Lets the controller settle in its first state before the parameters change, so that each
        // row tests a transition out of "idle".
        Step(0.1f);
        animator.SetInteger("id", id);
        animator.SetBool("open", open);
        Step(0.1f);
        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(armX, arm.LocalPosition.X, 3);
        Assert.Equal(id, animator.GetInteger("id"));
        Assert.Equal(open, animator.GetBool("open"));
    }

    [Fact]
    public void Any_state_transition_does_not_restart_the_state_it_holds()
    {
        var (_, _, animator, _) = Rig(Thrower());
        animator.SetInteger("id", 1);
        Step(0.5f);
        Assert.Equal("one", animator.CurrentStateName);
        // The condition on id stays true throughout. Restarting on each match would keep the time
        // near zero, whereas 0.5 s into a clip of one second is about 0.5.
        Assert.InRange(animator.NormalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Controller_naming_a_missing_state_logs_once_and_leaves_the_rig_alone()
    {
        var c = new AnimatorController();
        c.AddInt("id");
        c.AddState("idle", Slide());
        c.AddAnyStateTransition("nowhere").WhenEquals("id", 1);
        var (_, arm, animator, _) = Rig(c);
        Step(0.5f);
        // Setting a parameter on the rejected controller must not add a second error.
        animator.SetInteger("id", 1);
        Assert.Equal(1, runtime.ErrorCount);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
        Assert.Null(animator.CurrentStateName);
    }

    [Fact]
    public void One_shot_returns_to_idle_after_its_end()
    {
        var c = new AnimatorController();
        c.AddInt("id");
        c.AddState("idle", Hold("idle", 0f));
        // Rest runs at the clip's end and sets id back to 0. Were id still 1, "idle" would start
        // the throw again at once.
        c.AddState("throw", Slide("throw", length: 0.5f).AddEvent(0.25f, "Hit").AddEvent(0.5f, "Rest"));
        c.AddTransition("idle", "throw", 0.05f).WhenEquals("id", 1);
        c.AddTransition("throw", "idle", 0.1f).AfterExitTime();
        var (_, _, animator, receiver) = Rig(c);
        Step(0.1f);
        animator.SetInteger("id", 1);
        // By now the fade of 0.05 s is over, so "throw" is the current state.
        Step(0.2f);
        Assert.Equal("throw", animator.CurrentStateName);
        // That makes 0.8 s since the trigger, past the clip's 0.5 s and the fade of 0.1 s back to
        // "idle".
        Step(0.6f);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1, receiver.Hits);
        Assert.Equal(0, animator.GetInteger("id"));
    }

    [Fact]
    public void Disabled_animator_holds_its_pose()
    {
        var (_, arm, animator, receiver) = Rig(Single(Slide().AddEvent(0.7f, "Hit")));
        Step(0.5f);
        animator.Enabled = false;
        var held = arm.LocalPosition;
        Assert.InRange(held.X, 4.5f, 5.5f);
        // Time spent disabled must not count: the clip stands at 0.5 s, so the event at 0.7 s
        // stays ahead.
        Step(0.5f);
        Assert.Equal(held, arm.LocalPosition);
        Assert.Equal(0, receiver.Hits);
        animator.Enabled = true;
        // Resumes from 0.5 s and reaches 0.8 s, which puts the arm near x 8 and crosses the event.
        Step(0.3f);
        Assert.InRange(arm.LocalPosition.X, 7.5f, 8.5f);
        Assert.Equal(1, receiver.Hits);
    }

    [Fact]
    public void Deactivation_resets_state_parameters_and_pose()
    {
        var (rig, arm, animator, _) = Rig(Thrower());
        // A rest pose that no clip uses, so finding it again later proves that it was restored and
        // not animated.
        arm.LocalPosition = new Vector3(0, 0.5f, 0);
        animator.SetInteger("id", 4);
        Step(0.2f);
        Assert.Equal("high", animator.CurrentStateName);
        rig.SetActive(false);
        rig.SetActive(true);
        // Checked before any frame runs: the reset must come from the switch off and on itself,
        // not from a later animation step.
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0, animator.GetInteger("id"));
        Assert.Equal(new Vector3(0, 0.5f, 0), arm.LocalPosition);
        Step(0.1f);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Cross_fade_blends_the_poses()
    {
        var c = new AnimatorController();
        c.AddInt("id");
        c.AddState("a", Hold("a", 0f));
        c.AddState("b", Hold("b", 10f));
        c.AddAnyStateTransition("b", 0.5f).WhenEquals("id", 1);
        var (_, arm, animator, _) = Rig(c);
        Step(0.1f);
        animator.SetInteger("id", 1);
        // Halfway through the fade of 0.5 s, the blend of 0 and 10 should be near 5; the wide
        // range allows for easing and a frame's delay.
        Step(0.25f);
        Assert.True(animator.IsInTransition);
        Assert.InRange(arm.LocalPosition.X, 3f, 7f);
        // 0.6 s in all is past the end of the fade, so only "b" counts.
        Step(0.35f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Rotation_keys_curve_smoothly_between_poses()
    {
        var clip = new AnimationClip("turn", 1f);
        clip.Track("Arm").Euler(0f, Vector3.Zero).Euler(1f, new Vector3(0, 90, 0));
        var (_, arm, animator, _) = Rig(Single(clip));
        animator.Play("main", 0.5f);
        // A frame of zero length applies the pose at the time given to Play without moving on from
        // it.
        runtime.Frame(0f);
        var f = arm.Forward;
        // Half of a turn of 90 degrees is 45, which points forward along (0.707, 0, 0.707).
        Assert.Equal(MathF.Sqrt(0.5f), f.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), f.Z, 3);
        // Eases out of the first key: less than a tenth of the turn after a tenth of the time.
        animator.Play("main", 0.1f);
        runtime.Frame(0f);
        // A steady turn would be at 9 degrees here, so the upper limit fails unless the curve
        // eases.
        Assert.InRange(Rotation.ToEuler(arm.LocalRotation).Y, 0.5f, 9f);
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        var clip = Slide(loop: true).AddEvent(0.5f, "Hit");
        clip.Track("Arm").Euler(0f, Vector3.Zero).Euler(0.5f, new Vector3(30, 0, 0)).Euler(1f, Vector3.Zero);
        var (_, _, _, receiver) = Rig(Single(clip));
        var system = runtime.GetSystem<AnimationSystem>()!;
        // Warm-up: two seconds of steps let one-time allocations happen before measuring. The
        // system is stepped directly, so the rest of a runtime frame is left out of the count.
        for (int i = 0; i < 120; i++) system.AnimationStep(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) system.AnimationStep(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 120 + 240 steps are six seconds of a looping one-second clip. The six hits show that the
        // measured steps did real work, events included.
        Assert.Equal(6, receiver.Hits);
    }
}
