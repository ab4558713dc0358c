using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Timing of the physics step on the game's heaviest case: a pile of boxes blown apart.</summary>
public static class PhysicsBench
{
    /// <summary>
    /// Builds a pile of small boxes on a floor, lets it settle, blows it apart with an explosion and times each
    /// of the following physics steps (the whole fixed step: sync, Jitter2 step, write-back, contacts).
    /// A small run first warms up the JIT.
    /// </summary>
    public static (double medianMs, double p99Ms) ExplosionStep(int boxes = 300, int steps = 120)
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            Run(Math.Min(boxes, 30), 20);
            var times = Run(Math.Max(1, boxes), Math.Max(1, steps));
            Array.Sort(times);
            return (Percentile(times, 0.5), Percentile(times, 0.99));
        }
        finally { previous?.MakeCurrent(); }
    }

    static double[] Run(int boxes, int steps)
    {
        const float dt = 0.02f, size = 0.3f, gap = 0.31f;
        using var rt = new Runtime(seed: 1);
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var bodies = new List<Rigidbody>();
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes / 3f)));
        for (int i = 0; i < boxes; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var go = new GameObject("box" + i);
            go.Transform.Position = new Vector3((cell % side - side / 2f) * gap, size / 2 + layer * gap, (cell / side - side / 2f) * gap);
            go.AddComponent<BoxCollider>().Size = new Vector3(size);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        var physics = PhysicsSystem.Of(rt);
        for (int i = 0; i < 60; i++) physics.FixedStep(dt);
        foreach (var rb in bodies) rb.AddExplosionForce(600f, new Vector3(0, 0, 0), 5f);
        var times = new double[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            physics.FixedStep(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
