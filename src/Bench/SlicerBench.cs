using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Timing of the slicer for the benchmark table.</summary>
public static class SlicerBench
{
    /// <summary>
    /// Median time in microseconds to cut a 200-triangle ring (flat-shaded torus) through its centre at a slant,
    /// which makes two cap loops; measured after a warm-up of 1.5 s.
    /// </summary>
    public static double Slice200Triangles(int runs = 201)
    {
        var mesh = MeshFactory.Torus(0.5f, 0.2f, 10, 10, flat: true);
        var point = new Vector3(0.05f, 0.02f, 0.03f);
        var normal = Vector3.Normalize(new Vector3(1f, 0.3f, 0.2f));
        int sink = 0;
        // warm up long enough for the tiered JIT to swap in optimised code (it waits ~100 ms, then recompiles)
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1500) sink += MeshSlicer.Slice(mesh, point, normal)!.LowerMesh.TriangleCount;
        var samples = new double[Math.Max(1, runs)];
        for (int i = 0; i < samples.Length; i++)
        {
            watch.Restart();
            var hull = MeshSlicer.Slice(mesh, point, normal);
            sink += hull!.LowerMesh.TriangleCount + hull.UpperMesh.TriangleCount;
            watch.Stop();
            samples[i] = watch.Elapsed.TotalMicroseconds;
        }
        Array.Sort(samples);
        GC.KeepAlive(sink);
        return samples[samples.Length / 2];
    }
}
