
namespace CardRelay.Game;

/// <summary>One throw as the automation makes it: release offset from the aim point in pixels, and the stroke's bow.</summary>
public readonly record struct ThrowChoice(Vector2 Offset, float Bend)
{
    public override string ToString() =>
        FormattableString.Invariant($"{Offset.X:0},{Offset.Y:0},{Bend:0.###}");

    public static ThrowChoice Parse(string s)
    {
        var p = s.Split(',');
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return new ThrowChoice(new Vector2(float.Parse(p[0], ci), float.Parse(p[1], ci)), float.Parse(p[2], ci));
    }
}

/// <summary>How one throw of a level attempt ended.</summary>
public readonly record struct StageResult(int Stage, string EndTag, string Outcome, bool Won)
{
    /// <summary>
    /// The throw reached its stage's goal: a catch; on a gallery level (which cannot be lost) any throw that did not
    /// fly past everything into the end plane.
    /// </summary>
    public bool Passed(bool gallery) => Outcome != "failed" && (gallery ? EndTag != "end01" : EndTag == "target2");
}

/// <summary>
/// Plays levels headless in the real game (a fresh runtime with the game scene, seeded, 60 frames a second) and
/// drives the throws through the script runner's throw step, to find for every stage a throw the game resolves as
/// a catch. Throws are tried from a fixed grid, straight first; the winning throws of earlier stages are replayed to
/// reach a later stage. Game state is global, so one solver runs at a time.
/// </summary>
public sealed class LevelSolver
{
    public const float Dt = 1f / 60f;
    /// <summary>Frames one throw may take before the attempt is given up (flight, outcome and camera return).</summary>
    const int FramesPerThrow = 900;

    static readonly float[] Offsets = { 0f, 60f, -60f, 120f, -120f };
    static readonly float[] Bends = { 0f, 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.2f, -0.2f };

    /// <summary>The fixed grid, straight throw first, then growing bends and offsets.</summary>
    public static readonly IReadOnlyList<ThrowChoice> Grid =
        Bends.SelectMany(b => Offsets.Select(o => new ThrowChoice(new Vector2(o, 0f), b)))
            .OrderBy(c => MathF.Abs(c.Bend) * 10f + MathF.Abs(c.Offset.X) / 60f).ToArray();

    readonly Action<Runtime> buildScene;
    readonly int seed;

    /// <summary>Frames stepped by all attempts so far.</summary>
    public long Frames { get; private set; }
    public int Attempts { get; private set; }
    /// <summary>The gold the last attempt's finale paid (0 when it reached no box).</summary>
    public int LastGold { get; private set; }
    /// <summary>What the last attempt earned at its result screen, when it was played to it.</summary>
    public RunFigures? LastRun { get; private set; }
    /// <summary>Frames a level may take from its last outcome to the result screen's rating.</summary>
    const int FramesToResult = 300;

    public LevelSolver(Action<Runtime> buildScene, int seed = 1)
    {
        this.buildScene = buildScene;
        this.seed = seed;
    }

    /// <summary>Relay stages plus the finale (gallery levels: their throws).</summary>
    public static int Throws(int level)
    {
        int n = Array.IndexOf(GameValue.FourStageLevels, level) >= 0 ? 4 : 3;
        return GameValue.IsSixth(level) ? n : n + 1;
    }

    /// <summary>
    /// Plays the level with the given throws, then keeps throwing <paramref name="then"/> while stages pass, until a
    /// stage fails, the level is won, or <paramref name="stopAfter"/> stages have been thrown.
    /// </summary>
    /// <summary>
    /// The other plays a winning line must also win: other seeds (another throw clip, so another release moment,
    /// and another roll of the card), a later release of every throw (moving pieces met at another point of their
    /// motion), and every release a few pixels to either side (room for the rolling card's width). A line that only
    /// wins the one play it was found in loses on other seeds.
    /// </summary>
    public static readonly IReadOnlyList<(int SeedOffset, float Delay, float Nudge)> Checks = [(6, 0f, 0f), (2, 0.2f, 12f), (11, 0.4f, -12f)];

    /// <summary>
    /// A new line must hold in more plays than a stored one is re-checked with: a throw past a moving piece that
    /// fails one play in ten still passes three checks two times in three, and the bot then loses that level on
    /// some seeds.
    /// </summary>
    public static readonly IReadOnlyList<(int SeedOffset, float Delay, float Nudge)> SearchChecks =
        [.. Checks, (17, 0f, 0f), (23, 0.1f, 6f), (31, 0.3f, -6f), (43, 0f, 0f), (57, 0.5f, 0f), (71, 0.15f, -12f), (89, 0f, 12f), (97, 0.25f, 0f), (113, 0f, 0f)];

    public List<StageResult> Play(int level, IReadOnlyList<ThrowChoice> throws, ThrowChoice? then = null, int stopAfter = int.MaxValue) =>
        Play(level, throws, then, stopAfter, seed, 0f);

    /// <summary>As <see cref="Play(int, IReadOnlyList{ThrowChoice}, ThrowChoice?, int)"/>, with a seed and a wait before every throw.</summary>
    public List<StageResult> Play(int level, IReadOnlyList<ThrowChoice> throws, ThrowChoice? then, int stopAfter, int playSeed, float delay) =>
        Play(level, throws, then, stopAfter, playSeed, delay, toResult: false);

    /// <summary>Plays the throws through to the result screen; <see cref="LastRun"/> holds what the run earned.</summary>
    public List<StageResult> PlayToResult(int level, IReadOnlyList<ThrowChoice> throws) =>
        Play(level, throws, null, int.MaxValue, seed, 0f, toResult: true);

    List<StageResult> Play(int level, IReadOnlyList<ThrowChoice> throws, ThrowChoice? then, int stopAfter, int playSeed, float delay, bool toResult)
    {
        Attempts++;
        GameValue.Reset();
        GameValue.level = level;
        GameValue.max_level = level;
        // No save file is read: the level under test is the level played; results are saved aside.
        GameValue.firstRun = false;
        SaveFile.DataDir = Path.Combine(Path.GetTempPath(), "cardrelay-solver-" + Environment.ProcessId);
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Au_set.au_Set = null;

        var results = new List<StageResult>();
        LastGold = 0;
        LastRun = null;
        string? endTag = null;
        bool gallery = GameValue.IsSixth(level);
        var trace = new TraceLog(capture: false);
        var runner = new ScriptRunner();
        int queued = 0;
        bool over = false;
        trace.LineWritten += (ev, line) =>
        {
            if (ev is not ("hit" or "finale" or "outcome" or "rating")) return;
            var rec = TraceRecord.Parse(line);
            if (ev == "rating")
            {
                LastRun = new RunFigures((int)(rec.Int("stars") ?? 0), (int)((rec.Int("gold") ?? 0) + (rec.Int("coins") ?? 0)), (int)(rec.Int("boxes") ?? 0));
                over = true;
            }
            else if (ev == "hit")
            {
                if (rec.Bool("ends") == true && endTag == null) endTag = rec.Str("tag");
            }
            else if (ev == "finale")
            {
                LastGold = (int)(rec.Int("gold") ?? 0);
            }
            else
            {
                string result = rec.Str("result") ?? "";
                var r = new StageResult(results.Count, endTag ?? "", result, result == "won");
                results.Add(r);
                endTag = null;
                if ((!r.Passed(gallery) || r.Won || results.Count >= stopAfter) && !toResult) over = true;
                if (toResult && !r.Passed(gallery)) stopAfter = results.Count;
            }
        };
        using var rt = new Runtime(playSeed, 540, 960, trace);
        using (rt.Batch()) buildScene(rt);

        int budget = FramesPerThrow * (Math.Min(stopAfter, Throws(level)) + 1) + (toResult ? FramesToResult : 0);
        for (int f = 0; f < budget && !over; f++)
        {
            // Before its first frame the thrower has not begun its camera return and would drop a touch.
            if (f >= 2 && runner.Idle && queued <= results.Count && queued < stopAfter && (queued < throws.Count || then != null || !toResult))
            {
                var choice = queued < throws.Count ? throws[queued] : then;
                if (choice == null) break;
                if (delay > 0f) runner.Enqueue(new ScriptStep(ScriptStepKind.Wait) { Seconds = delay });
                runner.Enqueue(new ScriptStep(ScriptStepKind.Throw) { Offset = choice.Value.Offset, Bend = choice.Value.Bend });
                queued++;
            }
            runner.Feed(rt);
            rt.Frame(Dt);
            rt.EndFrame();
            Frames++;
            if (runner.Failure != null) break;
        }
        // The scene is gone with its runtime; nothing may keep reaching its components.
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Au_set.au_Set = null;
        return results;
    }

    /// <summary>How many stages the line passes in every one of the checking plays (and, for the whole line, wins).</summary>
    int Holds(int level, IReadOnlyList<ThrowChoice> line, IReadOnlyList<(int SeedOffset, float Delay, float Nudge)> checks)
    {
        bool gallery = GameValue.IsSixth(level);
        int held = line.Count;
        foreach (var (offset, delay, nudge) in checks)
        {
            var nudged = line.Select(c => c with { Offset = c.Offset + new Vector2(nudge, 0f) }).ToList();
            var r = Play(level, nudged, null, line.Count, seed + offset, delay);
            int passed = r.TakeWhile(x => x.Passed(gallery)).Count();
            if (passed == Throws(level) && !r[^1].Won) passed--;
            held = Math.Min(held, passed);
            if (held == 0) break;
        }
        return held;
    }

    /// <summary>A winning line for the level, or the first stage no throw of the grid passes.</summary>
    public SolveResult Solve(int level, IReadOnlyList<ThrowChoice>? known = null)
    {
        bool gallery = GameValue.IsSixth(level);
        int throws = Throws(level);
        var line = new List<ThrowChoice>();
        var straight = Grid[0];
        if (known != null && known.Count == throws)
        {
            var r = Play(level, known);
            int passed = r.TakeWhile(s => s.Passed(gallery)).Count();
            if (passed == throws && !r[^1].Won) passed--;
            if (passed > 0) passed = Math.Min(passed, Holds(level, known.Take(passed).ToList(), Checks));
            if (passed == throws) return new SolveResult(level, known.ToList(), -1);
            line.AddRange(known.Take(passed));
        }
        int tried = 0;
        while (line.Count < throws)
        {
            int stage = line.Count;
            var candidate = tried < Grid.Count ? Grid[tried] : (ThrowChoice?)null;
            if (candidate == null) return new SolveResult(level, line, stage);
            var attempt = line.Append(candidate.Value).ToList();
            var r = Play(level, attempt, then: straight);
            int passed = r.TakeWhile(s => s.Passed(gallery)).Count();
            if (passed == throws && !r[^1].Won) passed--;
            if (passed > stage && Holds(level, attempt, SearchChecks) > stage)
            {
                line.Add(candidate.Value);
                // The straight throws that followed passed too: keep those that hold as well.
                if (passed > line.Count)
                {
                    var more = line.Concat(Enumerable.Repeat(straight, passed - line.Count)).ToList();
                    int held = Holds(level, more, SearchChecks);
                    line.AddRange(Enumerable.Repeat(straight, Math.Max(0, held - line.Count)));
                }
                tried = 0;
            }
            else tried++;
        }
        return new SolveResult(level, line, -1);
    }

    /// <summary>
    /// The run the grid's throws make when every stage takes its least rewarding throw that still passes it (a plain
    /// run) or its most rewarding one (a perfect run): fewest or most perfect throws, then rewards gathered, then
    /// boxes the finale reached. Where the throws chosen so far leave a stage no passing throw, the run takes the
    /// winning line's throws up to there instead. Returns the run and what it earned at the result screen.
    /// </summary>
    public (List<ThrowChoice> Run, RunFigures Earned) Extreme(int level, IReadOnlyList<ThrowChoice> line, bool best, IReadOnlyList<ThrowChoice>? grid = null)
    {
        grid ??= Grid;
        bool gallery = GameValue.IsSixth(level);
        var run = new List<ThrowChoice>();
        while (run.Count < line.Count)
        {
            int k = run.Count;
            bool last = k == line.Count - 1;
            ThrowChoice? pick = null;
            long pickScore = 0;
            foreach (var c in grid)
            {
                var attempt = run.Append(c).ToList();
                var r = Play(level, attempt, stopAfter: k + 1);
                if (r.Count <= k || !r[k].Passed(gallery) || (last && !r[k].Won)) continue;
                long score = LevelPlay.PerfectThrows * 1_000_000L + LevelPlay.Gathered * 1_000L + LevelPlay.Boxes;
                if (pick == null || (best ? score > pickScore : score < pickScore)) (pick, pickScore) = (c, score);
            }
            if (pick != null) run.Add(pick.Value);
            else if (run.SequenceEqual(line.Take(k))) run.Add(line[k]);
            else run = line.Take(k).ToList();
        }
        PlayToResult(level, run);
        return (run, LastRun ?? default);
    }

    /// <summary>For each stage, how many throws of the grid pass it after the line's earlier throws.</summary>
    /// <param name="counts">Which results count as a win; by default a throw that passes its stage.</param>
    public int[] WinningCounts(int level, IReadOnlyList<ThrowChoice> line, IReadOnlyList<ThrowChoice>? grid = null, Func<StageResult, bool>? counts = null)
    {
        grid ??= Grid;
        bool gallery = GameValue.IsSixth(level);
        counts ??= s => s.Passed(gallery);
        var wins = new int[line.Count];
        for (int k = 0; k < line.Count; k++)
            foreach (var c in grid)
            {
                var attempt = line.Take(k).Append(c).ToList();
                var r = Play(level, attempt, stopAfter: k + 1);
                if (r.Count > k && counts(r[k])) wins[k]++;
            }
        return wins;
    }
}

/// <summary>
/// What a run earned at its result screen: its stars, its gold (the coins on the way and the payout) and the boxes of
/// the finale pile its last throw reached.
/// </summary>
public readonly record struct RunFigures(int Stars, int Gold, int Boxes = 0);

/// <summary>A solver's answer: the line found, and the first stage without a winning throw (-1 when it wins).</summary>
public sealed record SolveResult(int Level, List<ThrowChoice> Line, int FailedStage)
{
    public bool Won => FailedStage < 0;
}
