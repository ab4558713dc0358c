using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Timing of the formation layouts, for the benchmark table.</summary>
public static class FormationBench
{
    /// <summary>
    /// Median microseconds one layout step takes for a formation of <paramref name="cards"/> cards. With
    /// <paramref name="layout"/> −1 the frames cycle through all nine layouts (each set up as a skin would be).
    /// </summary>
    public static double LayoutMicroseconds(int cards = 60, int layout = -1, int frames = 900)
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            using var rt = new Runtime(seed: 1);
            var sets = new Card_set[9];
            for (int id = 0; id < 9; id++) sets[id] = Formation(id, cards);
            rt.Frame(1f / 60f); // first frames build the point lists
            foreach (var s in sets) s.Enabled = false; // timed by hand below, not by the frame loop

            var samples = new double[frames];
            var sw = new Stopwatch();
            for (int f = 0; f < frames; f++)
            {
                var set = sets[layout is >= 0 and < 9 ? layout : f % 9];
                sw.Restart();
                set.Balls_move();
                samples[f] = sw.Elapsed.TotalMilliseconds * 1000.0;
            }
            Array.Sort(samples);
            return samples[samples.Length / 2];
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    static Card_set Formation(int id, int cards)
    {
        var root = new GameObject("bench_formation_" + id);
        var holder = new GameObject("color_p");
        holder.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < cards; i++)
            new GameObject("card" + i).Transform.SetParent(holder.Transform, false);
        var set = root.AddComponent<Card_set>();
        set.color_p = holder.Transform;
        set.id = id;
        set.bian = 5;
        set.point_id = id is 3 or 7 ? 1 : 0;
        set.jian = 1.8f;
        set.dian_jian = 2;
        set.quan_jian = 1;
        return set;
    }
}
