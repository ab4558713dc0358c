using System.Diagnostics;
using System.Globalization;

namespace CardRelay.Content;

/// <summary>
/// The hidden <c>--timings</c> option: the wall time of the frames a player meets first, written to the trace as
/// <c>log</c> lines, so that a fresh process of any build (the shipped native one too) reports its own:
/// <code>
/// timing first_game_frame frame_ms=31.2 since_start_ms=212 clock_ms=81234567.8
/// timing first_cut frame_ms=9.1 next_worst_ms=17.0 next_median_ms=16.7
/// timing first_finale frame_ms=4.2 next_worst_ms=16.9 next_median_ms=16.7
/// </code>
/// A frame's time is the wall time from the end of the frame before to the end of this one (input, ticks,
/// drawing and, in the window, the wait for the next frame's turn), as a player sees it. "next" is the
/// <see cref="After"/> frames that follow. <c>clock_ms</c> is the machine's monotonic clock, which a parent process
/// compares with its own; <c>since_start_ms</c> counts from the process start the system recorded (to 10 ms).
/// </summary>
public sealed class FirstFrameTimings
{
    /// <summary>Frames watched after a first cut or a first finale (the burst's bodies wake over several).</summary>
    public const int After = 12;

    /// <summary>The marks a run can be asked to end after.</summary>
    public static readonly string[] Marks = ["frame", "cut", "finale"];

    readonly Runtime rt;
    readonly HashSet<string> stopAfter;
    readonly HashSet<string> reported = new();
    readonly Watch cut = new("first_cut"), finale = new("first_finale");
    long last = Stopwatch.GetTimestamp();

    sealed class Watch(string name)
    {
        public readonly string Name = name;
        public bool Armed, Timed, Done;
        public double Frame;
        public readonly List<double> Next = new();
    }

    public FirstFrameTimings(Runtime rt, IEnumerable<string> stopAfter)
    {
        this.rt = rt;
        this.stopAfter = new HashSet<string>(stopAfter);
        rt.Trace.LineWritten += Seen;
    }

    /// <summary>Every mark the run was asked to end after has been reported.</summary>
    public bool Finished => stopAfter.Count > 0 && stopAfter.IsSubsetOf(reported);

    void Seen(string ev, string line)
    {
        if (ev == "finale" && !finale.Done) finale.Armed = true;
        else if (ev == "hit" && !cut.Done && !cut.Armed && TraceRecord.Parse(line).Is("hit", ("ends", "false"), ("tag", "Untagged")))
            cut.Armed = true;
    }

    /// <summary>Called after each frame, once it is drawn and ended.</summary>
    public void AfterFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        if (!reported.Contains("frame") && rt.Scenes.ActiveIndex == 1)
        {
            double sinceStart;
            using (var self = Process.GetCurrentProcess()) sinceStart = (WallClock.Now - self.StartTime).TotalMilliseconds;
            double clock = now * 1000.0 / Stopwatch.Frequency;
            Write($"timing first_game_frame frame_ms={F(ms)} since_start_ms={sinceStart:0} clock_ms={F(clock)}");
            reported.Add("frame");
        }
        Step(cut, ms, "cut");
        Step(finale, ms, "finale");
    }

    void Step(Watch w, double ms, string mark)
    {
        if (!w.Armed || w.Done) return;
        // the frame that wrote the event is the first one timed
        if (!w.Timed) { w.Frame = ms; w.Timed = true; return; }
        w.Next.Add(ms);
        if (w.Next.Count < After) return;
        w.Done = true;
        var sorted = w.Next.Order().ToArray();
        Write($"timing {w.Name} frame_ms={F(w.Frame)} next_worst_ms={F(sorted[^1])} next_median_ms={F(sorted[sorted.Length / 2])}");
        reported.Add(mark);
    }

    void Write(string text) => rt.Trace.Begin("log").Str("text", text).End();

    static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Reads one value of a timing line ("frame_ms" of "timing first_cut frame_ms=9.1 ..."); NaN when absent.</summary>
    public static double Value(string text, string key)
    {
        foreach (var part in text.Split(' '))
            if (part.StartsWith(key + "=", StringComparison.Ordinal)
                && double.TryParse(part.AsSpan(key.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                return v;
        return double.NaN;
    }
}
