using System.Diagnostics;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>Timing of the UI pass on a menu-like tree, for the benchmark table.</summary>
public static class UiBench
{
    /// <summary>
    /// Builds a scrolling list of buttons (each an image with a label) plus a few panels, then times one frame's
    /// UI work: layout with the draw list and a handful of hit tests. Returns the median microseconds per frame.
    /// </summary>
    public static double LayoutAndHitTest(int widgets = 200, int frames = 300)
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            using var rt = new Runtime(1, 540, 960);
            var ui = Build(rt, Math.Max(1, widgets));
            var probes = new Vector2[16];
            var rnd = new RandomSource(7);
            for (int i = 0; i < probes.Length; i++) probes[i] = new Vector2(rnd.Range(0, 540), rnd.Range(0, 960));

            var samples = new double[Math.Max(1, frames)];
            long sink = 0;
            // Warm up long enough for the JIT to settle on optimised code, not just a fixed count of frames.
            var warm = Stopwatch.StartNew();
            int warmFrames = 0;
            while (warmFrames < 50 || warm.ElapsedMilliseconds < 300)
            {
                rt.Frame(1f / 60f);
                ui.UpdateLayout();
                foreach (var p in probes) if (ui.RaycastTop(p) != null) sink++;
                warmFrames++;
            }
            for (int f = 0; f < samples.Length; f++)
            {
                rt.Frame(1f / 60f);
                long t0 = Stopwatch.GetTimestamp();
                ui.UpdateLayout();
                foreach (var p in probes) if (ui.RaycastTop(p) != null) sink++;
                long t1 = Stopwatch.GetTimestamp();
                samples[f] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            }
            GC.KeepAlive(sink);
            Array.Sort(samples);
            return samples[samples.Length / 2];
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    static UiSystem Build(Runtime rt, int widgets)
    {
        var root = new GameObject(rt, "Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var panel = Child(root, "Panel");
        panel.SetStretch(40, 200, 40, 200);
        panel.GameObject.AddComponent<Image>().Shape = UiShape.RoundedRect;
        var view = panel.GameObject.AddComponent<ScrollView>();

        var content = Child(panel.GameObject, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        int rows = (widgets + 3) / 4;
        content.SizeDelta = new Vector2(0, rows * 220f);
        view.Content = content;

        for (int i = 0; i < widgets; i++)
        {
            var b = Child(content.GameObject, "Item:" + i);
            b.SetAnchored(new Vector2(0, 1), new Vector2(30 + (i % 4) * 240, -30 - (i / 4) * 220), new Vector2(200, 190), new Vector2(0, 1));
            b.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.6f, 0.2f);
            b.GameObject.AddComponent<Button>();
            var label = Child(b.GameObject, "Label");
            label.SetFill();
            var text = label.GameObject.AddComponent<Text>();
            text.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Align = TextAlign.MiddleCenter;
        }
        return rt.GetSystem<UiSystem>()!;
    }

    static RectTransform Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Runtime, name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }
}
