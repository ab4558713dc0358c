/*
 * Drives DynamicDisorder obstacles frame by frame and checks how modes 0, 1, 3, 4 and 5 move, that
 * zero speed or an unknown mode leaves the part still, and how a recorded motion passes to the
 * last stage. Level builds a fresh runtime and object tree, Part picks the child that moves, and
 * the tests step rt.Frame and read poses back. GameValue is static state shared by obstacles and
 * tests, so Level resets it before building anything.
 */
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class MovingObstacleTests
{
    /// <summary>
    /// Frame counts below turn into time through this step: 90 frames are 1.5 seconds.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A level root with stages 0..stages-1; each stage holds one obstacle at sibling index 0.</summary>
    static (Runtime rt, DynamicDisorder[] obstacles) Level(int mode, int speed, Vector3 marker, Vector3 markerEuler, int stages = 4, int level = 7)
    {
        // Static values outlive a runtime, so they are cleared first and the level is set
        // afterwards; in the other order the reset could wipe the level.
        GameValue.Reset();
        GameValue.level = level;
        var rt = new Runtime(seed: 1);
        var root = new GameObject("level");
        var list = new List<DynamicDisorder>();
        for (int s = 0; s < stages; s++)
        {
            var stage = new GameObject("stage" + s);
            stage.Transform.SetParent(root.Transform);
            var ob = new GameObject("ob");
            ob.Transform.SetParent(stage.Transform);
            // Sibling order is part of the setup: the marker comes first and takes child index 0,
            // and the moving part follows at index 1, where Part looks for it.
            var m = new GameObject("marker"); m.Transform.SetParent(ob.Transform);
            m.Transform.LocalPosition = marker;
            m.Transform.LocalEulerAngles = markerEuler;
            var part = new GameObject("part"); part.Transform.SetParent(ob.Transform);
            var d = ob.AddComponent<DynamicDisorder>();
            // Both values are set after AddComponent but before any frame runs, so the first frame
            // already works with them.
            d.mode = mode; d.speed_move = speed;
            list.Add(d);
        }
        return (rt, list.ToArray());
    }

    static Transform Part(DynamicDisorder d) => d.Transform.GetChild(1);

    [Fact]
    public void Modes_move_as_their_pattern_says()
    {
        // 0: ping-pong along x between 0 and the marker's x
        var (rt, ob) = Level(0, 1, new Vector3(2, 0, 0), Vector3.Zero);
        // At speed 1 the part covers 1.5 units in 90 frames. After 60 more the path is 2.5 units,
        // which folds at the marker's 2 into 2 - 0.5 = 1.5, so the same number is met in the other
        // direction.
        for (int i = 0; i < 90; i++) rt.Frame(Dt);
        Assert.Equal(1.5f, Part(ob[0]).LocalPosition.X, 1);
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.Equal(1.5f, Part(ob[0]).LocalPosition.X, 1); // on its way back
        rt.Dispose();

        // 1: slides along its own x and jumps back to 0 at the end
        (rt, ob) = Level(1, 2, new Vector3(1, 0, 0), Vector3.Zero);
        float maxX = 0;
        // The maximum is gathered after every frame because x drops back to 0 at the end of a
        // pass. It has to come close to the marker's x of 1 without being seen beyond it.
        for (int i = 0; i < 120; i++) { rt.Frame(Dt); maxX = MathF.Max(maxX, Part(ob[0]).LocalPosition.X); }
        Assert.InRange(maxX, 0.9f, 1.0f);
        rt.Dispose();

        // 3: the obstacle itself spins about y at speed × 10 degrees a second
        (rt, ob) = Level(3, 3, Vector3.Zero, Vector3.Zero);
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        // Speed 3 gives 30 degrees a second, and 60 frames are one second.
        Assert.Equal(30f, ob[0].Transform.LocalEulerAngles.Y, 0);
        rt.Dispose();

        // 4: a pendulum swinging between A and -A
        (rt, ob) = Level(4, 20, Vector3.Zero, new Vector3(0, 30, 0));
        float lo = 999, hi = -999;
        for (int i = 0; i < 240; i++)
        {
            rt.Frame(Dt);
            // A swing to the negative side can read as 330, so angles above 180 are brought down
            // by a full turn, here to -30, before the extremes are taken.
            float y = Part(ob[0]).LocalEulerAngles.Y; if (y > 180) y -= 360;
            lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
        }
        Assert.Equal(-30f, lo, 0); Assert.Equal(30f, hi, 0);
        rt.Dispose();

        // 5: a walker turning back at both ends
        (rt, ob) = Level(5, 2, new Vector3(1, 0, 0), Vector3.Zero);
        float walkMax = 0, walkMinAfter = 9;
        for (int i = 0; i < 150; i++)
        {
            rt.Frame(Dt);
            float x = Part(ob[0]).LocalPosition.X;
            walkMax = MathF.Max(walkMax, x);
            // The first 41 frames are left out of the minimum, since the walker starts near 0 and
            // would meet the check without ever turning back.
            if (i > 40) walkMinAfter = MathF.Min(walkMinAfter, x);
        }
        Assert.InRange(walkMax, 1.0f, 1.1f);
        Assert.True(walkMinAfter < 0.2f);
        rt.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Speed_zero_holds_the_pose(int mode)
    {
        var (rt, ob) = Level(mode, 0, new Vector3(2, 0, 1), new Vector3(0, 30, 0));
        // Three frames let the obstacle take its starting pose. Later frames are compared with
        // that pose, so the test does not depend on what it is.
        for (int i = 0; i < 3; i++) rt.Frame(Dt);
        var p = Part(ob[0]).LocalPosition; var r = Part(ob[0]).LocalRotation;
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.Equal(p, Part(ob[0]).LocalPosition);
        Assert.Equal(r, Part(ob[0]).LocalRotation);
        rt.Dispose();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_modes_neither_move_nor_record(int mode)
    {
        var (rt, ob) = Level(mode, 1, new Vector3(2, 0, 0), Vector3.Zero);
        rt.Frame(Dt);
        // Recording is requested only after a first frame, so the obstacle is already running when
        // the flag goes up.
        GameValue.startrecording = true;
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.Equal(Vector3.Zero, Part(ob[0]).LocalPosition);
        Assert.False(ob[0].Recorded);
        rt.Dispose();
    }

    [Fact]
    public void The_last_stage_takes_its_twins_recording_once()
    {
        var (rt, ob) = Level(0, 1, new Vector3(3, 0, 0), Vector3.Zero, stages: 4);
        // the last stage starts hidden until the relay reaches it
        ob[3].Transform.Parent!.GameObject.SetActive(false);
        for (int i = 0; i < 50; i++) rt.Frame(Dt);
        GameValue.startrecording = true;
        rt.Frame(Dt);
        // With four stages the last one has index 3, and its twin is the stage just before it,
        // index 2.
        var twin = ob[2];
        Assert.True(twin.Recorded);
        float recorded = twin.run_time;
        Assert.Equal(recorded, twin.MoveTime, 4);
        var pos = twin.pos_rot;
        GameValue.startrecording = true; // raised again: nothing new is recorded
        for (int i = 0; i < 20; i++) rt.Frame(Dt);
        Assert.Equal(recorded, twin.run_time);
        Assert.Equal(pos, twin.pos_rot);

        ob[3].Transform.Parent!.GameObject.SetActive(true);
        rt.Frame(Dt);
        Assert.False(GameValue.startrecording); // cleared by the obstacle's first frame
        // The last obstacle takes over at the recorded time and advances by this one frame,
        // although 20 other frames have passed since the recording.
        Assert.Equal(recorded + Dt, ob[3].MoveTime, 3);
        rt.Dispose();
    }
}
