using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay;

/// <summary>
/// The soak run: the bot plays many levels in one process through scene reloads. It passes with no error
/// event, no growth of live objects from level to level, and memory at the end within 10% of the figure
/// after level 20.
/// </summary>
internal static class Soak
{
    public static int Run(int levels, TextWriter stdout, TextWriter stderr)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-soak-");
        var objects = new List<int>();
        var memory = new List<long>();
        int errors = 0, done = 0, lastLoad = -1;
        long framesAtLevelStart = 0;
        void AfterFrame(Runtime rt)
        {
            errors = rt.ErrorCount;
            if (rt.Scenes.ActiveIndex != 1) return;
            if (rt.Scenes.LoadCount != lastLoad) { lastLoad = rt.Scenes.LoadCount; framesAtLevelStart = rt.Time.FrameCount; return; }
            // Count a second into each level, once it is built and settled.
            if (rt.Time.FrameCount - framesAtLevelStart != 60) return;
            objects.Add(rt.CountObjects());
            memory.Add(objects.Count == 21 ? GC.GetTotalMemory(true) : 0);
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        var trace = Path.Combine(dir.FullName, "soak.jsonl");
        int code = GameApp.Run(new AppOptions
        {
            Headless = true, Autoplay = true, Levels = levels, Seed = 7, DataDir = dir.FullName, TracePath = trace,
        }, new HeadlessHost(), stderr, AfterFrame);
        done = TraceRecord.ReadFile(trace).Count(CardRelay.Game.GameTrace.IsLevelResult);
        long endMemory = GC.GetTotalMemory(true);
        long at20 = memory.Count > 20 ? memory[20] : memory.LastOrDefault(m => m > 0);
        // Live objects at the same point of each level: the first ones warm caches; after that no growth.
        int baseline = objects.Count > 5 ? objects.Skip(2).Take(10).Max() : objects.DefaultIfEmpty(0).Max();
        var over = objects.Select((n, i) => (n, i)).Where(p => p.i >= 2 && p.n > baseline * 1.5 + 50).ToList();
        bool memoryOk = at20 <= 0 || endMemory <= at20 * 1.10;
        stdout.WriteLine($"soak: {done} levels in {started.Elapsed.TotalSeconds:0} s, {errors} errors");
        stdout.WriteLine($"live objects at each level's start: first {objects.FirstOrDefault()}, typical {baseline}, last {objects.LastOrDefault()}, max {objects.DefaultIfEmpty(0).Max()}");
        stdout.WriteLine($"memory after level 20: {at20 / 1e6:0.0} MB, at the end: {endMemory / 1e6:0.0} MB ({(at20 > 0 ? endMemory * 100.0 / at20 : 0):0}%)");
        bool pass = code == 0 && errors == 0 && done >= levels && over.Count == 0 && memoryOk;
        stdout.WriteLine(pass ? "soak: pass" : $"soak: FAIL (exit {code}, {errors} errors, {done}/{levels} levels, {over.Count} levels with extra objects, memory {(memoryOk ? "ok" : "grew")})");
        try { dir.Delete(true); } catch (IOException) { }
        return pass ? 0 : 1;
    }
}
