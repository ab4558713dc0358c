using System.Globalization;
using System.Text;

namespace CardRelay.Content;

/// <summary>
/// Writes the level catalogue (src/Content/Levels/levels.txt) from the design in docs/levels.md, the same text on
/// every run: <c>cardrelay levels --write FILE</c>. Each band of levels brings one idea; a stage's difficulty is
/// the set of the solver's bends that get through it ("open" bends), and the pieces are placed around the card's
/// real flight (the game's bow, flight speed and card size), so the solver's report confirms what was meant.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The solver's bends, left to right.</summary>
    static readonly float[] Bends = LevelSolver.Grid.Select(c => c.Bend).Distinct().OrderBy(b => b).ToArray();
    static readonly int Straight = Array.IndexOf(Bends, 0f);
    /// <summary>Half the width of the thrown card's collider lying flat (the first skin's figure), plus a little.</summary>
    static readonly float CardHalf = FormationCards.Reach(FormationCards.Setup(0)) + 0.05f;
    /// <summary>
    /// The least room an open path keeps from every piece: half the card's square turned on its diagonal as it
    /// spins, and some to spare for the plan's error.
    /// </summary>
    static readonly float Clearance = FormationCards.Reach(FormationCards.Setup(0)) * MathF.Sqrt(2f) + 0.15f;
    const int StartCards = 6;
    const int CutCards = 10;

    public static string Generate()
    {
        var sb = new StringBuilder();
        sb.Append("# The level catalogue, written by: cardrelay levels --write src/Content/Levels/levels.txt\n");
        sb.Append("# (edit src/Content/Levels/LevelGenerator.cs, write, prove with cardrelay report, test; design: docs/levels.md)\n");
        sb.Append("# level N \"title\" / stage <length> x=<catcher x> : kind(x,y,z,key=val) ... /\n");
        sb.Append("# finale <length> x=<x> burst|wave WxDxH : ...   Positions are (x, y, z) in stage space.\n\n");
        for (int n = 1; n <= 95; n++)
        {
            var lv = n <= 3 ? Tutorial(n) : GameValue.IsSixth(n) ? Gallery(n) : Regular(n);
            sb.Append(lv.Text()).Append("\n\n");
        }
        return sb.ToString();
    }

    // ---- the flight, as the game flies it ----

    /// <summary>The card's sideways offset from its straight line at fraction t of a flight of distance d.</summary>
    public static float Lateral(float d, float bend, float t)
    {
        var k = BowKeys(bend);
        var p = PlayerCtrl.Bezier4(Vector3.Zero, new Vector3(k[1], 0, 0), new Vector3(k[2], 0, 0), new Vector3(k[3], 0, 0), new Vector3(k[4], 0, 0), t);
        return (p.X - t * k[4]) * (d / PlayerCtrl.DefaultFlySpeed * PlayerCtrl.BowReach);
    }

    /// <summary>Where the card of one bend crosses the plane z of a stage (its centre's x), as the generator plans it.</summary>
    public static float PlannedX(float length, float catcherX, float endHeight, float bend, float z)
    {
        int i = Array.IndexOf(Bends, bend);
        if (i < 0) throw new ArgumentException($"{bend} is not a bend of the solver's grid", nameof(bend));
        return new Line(length, catcherX, endHeight).CrossingX(z)[i];
    }

    static readonly Dictionary<float, float[]> bowKeys = new();

    /// <summary>
    /// The five sideways keys the thrower reads from the stroke a throw step draws: the pointer runs along the
    /// bowed path at constant speed, one sample a frame after the press, and the thrower keeps samples 0, n/4,
    /// n/2, 3n/4 and n-1, each relative to the first.
    /// </summary>
    static float[] BowKeys(float bend)
    {
        if (bowKeys.TryGetValue(bend, out var known)) return known;
        const int w = 540, h = 960;
        var path = ScriptRunner.ThrowPath(w, h, new Vector2(w * 0.5f, h * 0.8f), bend);
        // The press point itself is not a sample: the stroke starts with the first point the pointer moves to.
        var samples = new List<Vector2>();
        for (int j = 1; j * LevelSolver.Dt / ScriptRunner.ThrowStrokeSeconds < 1f; j++)
            samples.Add(ScriptRunner.Along(path, j * LevelSolver.Dt / ScriptRunner.ThrowStrokeSeconds));
        samples.Add(path[^1]);
        Span<int> idx = stackalloc int[5];
        PlayerCtrl.SampleIndices(samples.Count, idx);
        var k = new float[5];
        for (int i = 0; i < 5; i++) k[i] = (samples[idx[i]].X - samples[0].X) / w;
        return bowKeys[bend] = k;
    }

    /// <summary>A stage's straight line: from the hand to the catch point.</summary>
    readonly record struct Line(float Length, float CatcherX, float EndHeight)
    {
        public float Distance => new Vector3(CatcherX, EndHeight - LevelFactory.HandHeight, Length).Length();

        public Vector3 At(float t, float dy = 0f) =>
            new(CatcherX * t, LevelFactory.HandHeight + (EndHeight - LevelFactory.HandHeight) * t + dy, Length * t);

        /// <summary>Where each bend's card crosses the plane z (its centre's x), left to right.</summary>
        public float[] CrossingX(float z)
        {
            float h = MathF.Sqrt(Length * Length + CatcherX * CatcherX);
            var xs = new float[Bends.Length];
            for (int i = 0; i < Bends.Length; i++)
            {
                float t = z / Length;
                for (int it = 0; it < 3; it++) t = (z + Lateral(Distance, Bends[i], t) * CatcherX / h) / Length;
                xs[i] = CatcherX * t + Lateral(Distance, Bends[i], t) * Length / h;
            }
            return xs;
        }

        /// <summary>A point on the flight of one bend at fraction t.</summary>
        public Vector3 OnBend(int bend, float t, float dy = 0f)
        {
            float h = MathF.Sqrt(Length * Length + CatcherX * CatcherX);
            float lat = Lateral(Distance, Bends[bend], t);
            var p = At(t, dy);
            return new Vector3(p.X + lat * Length / h, p.Y, p.Z - lat * CatcherX / h);
        }
    }

    // ---- gates: pieces that let only chosen bends through ----

    /// <summary>
    /// The spans (x from, x to) across plane z that stop every bend not in open and leave the open ones their
    /// clearance.
    /// </summary>
    static List<(float From, float To)> BlockedSpans(Line line, float z, bool[] open)
    {
        var x = line.CrossingX(z);
        var spans = new List<(float, float)>();
        int i = 0;
        while (i < x.Length)
        {
            if (open[i]) { i++; continue; }
            int j = i;
            while (j + 1 < x.Length && !open[j + 1]) j++;
            // Half way between an open bend and its blocked neighbour, the card's half further, but never closer
            // to the open one than the clearance.
            float from = i == 0 ? x[0] - CardHalf - 1.2f : MathF.Max((x[i - 1] + x[i]) * 0.5f + CardHalf, x[i - 1] + Clearance);
            float to = j == x.Length - 1 ? x[^1] + CardHalf + 1.2f : MathF.Min((x[j] + x[j + 1]) * 0.5f - CardHalf, x[j + 1] - Clearance);
            if (to - from < 0.15f) throw new InvalidOperationException($"a blocked run of bends {i}..{j} is too narrow to stop at z {z}");
            spans.Add((from, to));
            i = j + 1;
        }
        return spans;
    }

    static void Wall(List<string> els, float from, float to, float z, float h = 2.6f) =>
        els.Add(El("wall", new Vector3((from + to) * 0.5f, 0, z), ("w", F(to - from)), ("h", F(h))));

    /// <summary>
    /// A crowd of figures shoulder to shoulder, too close for the card to slip between, held between two low-walled
    /// posts: the figures wave their arms and give way when hit, so the posts keep the span's edges where planned.
    /// </summary>
    static void Crowd(List<string> els, float from, float to, float z)
    {
        const float post = 0.9f, inset = 0.5f;
        float width = to - from;
        if (width < 2 * post + 1.2f) { Wall(els, from, to, z); return; }
        Wall(els, from, from + post, z);
        Wall(els, to - post, to, z);
        float a = from + post + inset, b = to - post - inset;
        int count = (int)MathF.Ceiling((b - a) / 1.0f) + 1;
        for (int k = 0; k < count; k++)
        {
            float x = count == 1 ? (a + b) * 0.5f : a + (b - a) * k / (count - 1);
            els.Add(El("ppp", new Vector3(x, 0, z)));
        }
    }

    /// <summary>Open sets by how many bends pass; the two mirrors of each are used by turns.</summary>
    static bool[] OpenSet(int count, RandomSource rng)
    {
        // Bends left to right: -0.2 -0.15 -0.1 -0.05 0 0.05 0.1 0.15 0.2. A blocked bend between open ones needs a
        // neighbour blocked too (the card is wider than the spacing of two bends).
        string[] pick = count switch
        {
            >= 9 => new[] { "ooooooooo" },
            >= 6 => new[] { "oooxxxooo" },
            5 => new[] { "ooooxxxxo", "oxxxxoooo" },
            4 => new[] { "ooxxxxxoo", "xxxxxoooo", "ooooxxxxx" },
            3 => new[] { "xxxxxxooo", "oooxxxxxx", "xoooxxxxx", "xxxxxooox" },
            2 => new[] { "xoxxxxxox", "xxxxxxoox", "xooxxxxxx", "xxxxxxxoo", "ooxxxxxxx" },
            _ => new[] { "xxxxxxxox", "xoxxxxxxx", "xxxxxxxxo", "oxxxxxxxx", "xxxxxxoxx", "xxoxxxxxx" },
        };
        var s = pick[rng.Range(0, pick.Length)];
        return s.Select(c => c == 'o').ToArray();
    }

    // ---- the levels ----

    sealed class Draft(int number, string title)
    {
        public readonly int Number = number;
        public string Title = title;
        public readonly List<string> Lines = new();

        public string Text() => $"level {Number} \"{Title}\"\n" + string.Join("\n", Lines);
    }

    static void Stage(Draft d, float length, float cx, IEnumerable<string> els) =>
        d.Lines.Add($"stage {F(length)} x={F(cx)} : " + string.Join(" ", els));

    static void Finale(Draft d, float length, float cx, string pile, string size, IEnumerable<string> els) =>
        d.Lines.Add($"finale {F(length)} x={F(cx)} {pile} {size} : " + string.Join(" ", els));

    static float PileTop(int height) => LevelFactory.FinaleHeight(new StageEntry(0, 0, true, "burst", new Vector3(1, height, 1), Array.Empty<ElementEntry>()));

    /// <summary>The first three levels: every throw wins; they show the throw, coins, targets and pickups.</summary>
    static Draft Tutorial(int n)
    {
        var d = new Draft(n, n switch { 1 => "first throws", 2 => "coins on the way", _ => "more cards" });
        float C(float len, float cx, float t, out float z, out float y)
        {
            var p = new Line(len, cx, LevelFactory.CatchHeight).At(t);
            z = p.Z; y = p.Y;
            return p.X;
        }
        string On(string kind, float len, float cx, float t, params (string, string)[] args)
        {
            float x = C(len, cx, t, out float z, out float y);
            return El(kind, new Vector3(x, y, z), args);
        }
        string OnFinale(string kind, float len, float t)
        {
            var p = new Line(len, 0, PileTop(3)).At(t);
            return El(kind, p);
        }
        switch (n)
        {
            case 1:
                Stage(d, 12, 0, new[] { On("target", 12, 0, 0.5f), Deco("tree", -3.5f, 6), Deco("tree", 3.8f, 9) });
                Stage(d, 12, 1, new[] { On("coin", 12, 1, 0.4f), On("coin", 12, 1, 0.6f), Deco("rock", 4, 5) });
                Stage(d, 13, -1, new[] { On("target", 13, -1, 0.45f), On("target", 13, -1, 0.7f), Deco("cone", -3.6f, 8) });
                Finale(d, 14, 0, "burst", "5x3x3", new[] { OnFinale("coin", 14, 0.5f), Deco("tree", 4, 7) });
                break;
            case 2:
                Stage(d, 13, 0, new[] { On("coin", 13, 0, 0.3f), On("coin", 13, 0, 0.45f), On("coin", 13, 0, 0.6f), Deco("tree", 3.6f, 7) });
                Stage(d, 13, 1.5f, new[] { On("target", 13, 1.5f, 0.5f), Deco("rock", -3.5f, 6) });
                Stage(d, 14, -1, new[] { On("coin", 14, -1, 0.35f), On("coin", 14, -1, 0.55f), On("target", 14, -1, 0.75f) });
                Finale(d, 14, 0.5f, "wave", "6x3x3", new[] { Deco("cone", -3.5f, 9) });
                break;
            default:
                Stage(d, 13, 0, new[] { On("ball", 13, 0, 0.5f, ("cards", "4")), Deco("tree", -3.8f, 8) });
                Stage(d, 14, 1, new[] { On("ball", 14, 1, 0.45f, ("cards", "4")), On("coin", 14, 1, 0.7f) });
                Stage(d, 14, -1, new[] { On("target", 14, -1, 0.5f), Deco("rock", 3.6f, 9) });
                Finale(d, 15, 0, "burst", "6x4x3", new[] { OnFinale("coin", 15, 0.5f) });
                break;
        }
        return d;
    }

    /// <summary>How many of the nine bends a stage of level n lets through: the target curve.</summary>
    static int OpenCount(int n, int stage, bool finale, RandomSource rng)
    {
        int c = n switch
        {
            <= 7 => 9,
            <= 10 => 6,
            <= 18 => 4,
            <= 36 => rng.Range(3, 5),
            <= 60 => rng.Range(2, 4),
            <= 79 => 2,
            _ => 1,
        };
        // The idea of a band is met first on an easy stage: its level's first stage lets more through.
        if (stage == 0 && IntroducesIdea(n)) c = Math.Max(c, n >= 61 ? 3 : n >= 37 ? 4 : 6);
        // The first finales with walls are a little kinder.
        if (finale && n <= 10) c = Math.Min(9, c + 1);
        return c;
    }

    /// <summary>The levels that bring a new idea (docs/levels.md).</summary>
    static bool IntroducesIdea(int n) => n is 8 or 13 or 19 or 20 or 21 or 22 or 23 or 25 or 26 or 27 or 37 or 49 or 61 or 80;

    static readonly (int Mode, float Speed)[] MoverModes = { (0, 1), (1, 2), (2, 1), (3, 6), (4, 40), (5, 2), (6, 2) };

    /// <summary>The moving obstacle a level of the mover band introduces, by level.</summary>
    static int? MoverOf(int n) => n switch
    {
        19 => 0, 20 => 1, 21 => 2, 22 => 3, 23 => 4, 25 => 5, 26 => 6,
        _ => null,
    };

    static Draft Regular(int n)
    {
        var rng = new RandomSource(1000 + n);
        int relay = Array.IndexOf(GameValue.FourStageLevels, n) >= 0 ? 4 : 3;
        var d = new Draft(n, "");
        var ideas = new List<string>();
        int cards = StartCards;
        bool cutBand = n is >= 13 and <= 17 || (n >= 61 && n % 3 == 1);
        int cutStage = cutBand ? 1 + rng.Range(0, relay - 1) : -1;
        for (int k = 0; k <= relay; k++)
        {
            bool last = k == relay;
            float length = last ? 15f : MathF.Min(20f, 13f + n * 0.05f + rng.Range(0f, 2.5f));
            float cx = last ? 0f : new[] { -2f, -1f, 1f, 2f }[rng.Range(0, 4)] * (n < 10 ? 0.5f : 1f);
            int pileHeight = 3 + n % 2;
            var line = new Line(length, cx, last ? PileTop(pileHeight) : LevelFactory.CatchHeight);
            var els = new List<string>();

            int openCount = n <= 7 || cards >= CutCards && k != cutStage ? 9 : OpenCount(n, k, last, rng);
            var open = OpenSet(openCount, rng);
            // The throw the solver tries first among the open ones: the path the rewards sit on.
            int sure = Enumerable.Range(0, Bends.Length).Where(i => open[i]).OrderBy(i => MathF.Abs(Bends[i])).ThenBy(i => -Bends[i]).First();

            // Cards for the stages ahead: a pickup early on the path that gets through.
            // Before a cut: one more than ten, so the cut leaves a card. Before the finale: nine, the most the
            // finale's walls still stop. The finale's blast reaches as far as a tenth of a unit per card, and the
            // pile's top lies 0.85 below the catch point, so fewer than nine cards reach no box at all: the levels
            // before pickups are taught get their first one there too.
            int want = k + 1 == cutStage ? CutCards + 1 : 9;
            if (k == cutStage) cards -= CutCards;
            int gain = Math.Clamp(want - cards, 0, 8);
            if (last || n < 7 && k != relay - 1) gain = 0;
            if (gain > 0) els.Add(El("ball", line.OnBend(sure, 0.12f), ("cards", gain.ToString(CultureInfo.InvariantCulture))));
            int cardsNext = cards + gain;

            // Rewards along the path that gets through.
            els.Add(El("coin", line.OnBend(sure, 0.25f)));
            if (n >= 4) els.Add(El("target", line.OnBend(sure, 0.4f)));
            if (n is >= 13 and <= 17 || n > 60 && rng.Value < 0.3f) { els.Add(El("torch", line.OnBend(sure, 0.8f, -0.2f))); ideas.Add("torches"); }
            if (n >= 27 && !last) { els.Add(El("slice", line.OnBend(sure, 0.85f, -0.1f))); if (n <= 36) ideas.Add("sliceable targets"); }

            if (k == cutStage)
            {
                // A wall across every path: only a formation of 10 cards or more gets through, losing 10.
                var xs = line.CrossingX(length * 0.25f);
                Wall(els, xs[0] - CardHalf - 1.2f, xs[^1] + CardHalf + 1.2f, length * 0.25f);
                ideas.Add("cutting walls");
            }

            if (openCount < 9)
            {
                float gz = length * (0.44f + rng.Range(0f, 0.08f));
                bool crowd = n >= 37 && openCount >= 2 && rng.Value < 0.5f;
                foreach (var (from, to) in BlockedSpans(line, gz, open))
                    if (crowd) Crowd(els, from, to, gz); else Wall(els, from, to, gz);
                ideas.Add(crowd ? "crowds" : "walls");
                if (n >= 49 && openCount <= 3 && !last)
                {
                    // A second gate further on, letting the same bends through: the whole flight is in play.
                    float gz2 = length * 0.62f;
                    var spans2 = BlockedSpans(line, gz2, open);
                    foreach (var (from, to) in spans2) Wall(els, from, to, gz2, 1.0f + 0.8f);
                    ideas.Add("double gates");
                }
            }

            int? mode = MoverOf(n) ?? (n > 26 && !last && rng.Value < 0.35f ? MoverModes[rng.Range(0, MoverModes.Length)].Mode : null);
            if (mode is int m && !last && k >= 1 && openCount >= 2)
            {
                Mover(els, line, m, sure);
                ideas.Add("moving obstacles");
            }

            els.AddRange(Scenery(rng, length));
            if (last)
            {
                int w = 5 + Math.Min(3, n / 25);
                Finale(d, length, cx, n % 2 == 0 ? "burst" : "wave", $"{w}x{pileHeight}x3", els);
            }
            else Stage(d, length, cx, els);
            cards = cardsNext;
        }
        d.Title = Title(n, ideas);
        return d;
    }

    static readonly string[] MoverNames = { "a sliding block", "a block that jumps back", "a block sliding two ways",
        "a spinning bar", "a pendulum", "a walking block", "a block that jumps back again" };

    /// <summary>A level's title: its band's idea first, then what else it mixes in.</summary>
    static string Title(int n, List<string> ideas)
    {
        string band = n switch
        {
            <= 5 => "targets and coins",
            7 => "pickups",
            <= 11 => "bend around the wall",
            <= 17 => "cut through with ten cards",
            <= 26 => MoverOf(n) is int m ? MoverNames[m] : "moving obstacles",
            <= 36 => "sliceable targets",
            <= 48 => "crowds",
            <= 60 => "double gates",
            <= 79 => "",
            _ => "the narrow way",
        };
        string own = n switch
        {
            <= 17 => "cutting walls",
            <= 26 => "moving obstacles",
            <= 36 => "sliceable targets",
            <= 48 => "crowds",
            <= 60 => "double gates",
            _ => "",
        };
        var more = ideas.Distinct().Where(i => i != own && i != "walls").Take(3);
        return string.Join(", ", new[] { band }.Concat(more).Where(s => s.Length > 0));
    }

    /// <summary>
    /// A moving obstacle sweeping the bolder side of the stage, beyond the open path closest to straight, so it
    /// threatens bold throws without ever crossing the surest one.
    /// </summary>
    static void Mover(List<string> els, Line line, int mode, int sure)
    {
        float z = line.Length * 0.68f;
        var xs = line.CrossingX(z);
        bool right = Bends[sure] >= 0;
        // Its sweep is much wider than the block, so the bolder paths are open at some moments and shut at others.
        const float sweep = 4.2f;
        float lo = right ? xs[sure] + Clearance + 0.2f : xs[sure] - Clearance - 0.2f - sweep;
        float hi = lo + sweep;
        float span = hi - lo;
        switch (mode)
        {
            case 3:
            {
                float w = MathF.Min(3f, span);
                els.Add(El("move", new Vector3(lo + span * 0.5f, 1.9f, z), ("mode", "3"), ("range", "0"), ("speed", "6"), ("w", F(w)), ("h", "0.3")));
                break;
            }
            case 4:
            {
                float swing = MathF.Min(60f, MathF.Asin(MathF.Min(1f, (span * 0.5f - 0.25f) / 1.6f)) * 180f / MathF.PI);
                els.Add(El("pendulum", new Vector3(lo + span * 0.5f, 2.2f, z), ("swing", F(MathF.Max(10f, swing))), ("speed", "40"), ("arm", "1.6")));
                break;
            }
            default:
            {
                int speed = mode == 0 || mode == 2 ? 1 : 2;
                els.Add(El("move", new Vector3(lo + 0.5f, 1.9f, z), ("mode", mode.ToString(CultureInfo.InvariantCulture)),
                    ("range", F(MathF.Max(0.2f, span - 1f))), ("speed", speed.ToString(CultureInfo.InvariantCulture)), ("w", "1"), ("h", "1.2")));
                break;
            }
        }
    }

    /// <summary>
    /// Every sixth level: prizes thrown at from one spot. Later galleries hide their prizes behind low walls with a
    /// gap, further away and smaller to hit.
    /// </summary>
    static Draft Gallery(int n)
    {
        var rng = new RandomSource(2000 + n);
        var d = new Draft(n, "gallery");
        int stages = Array.IndexOf(GameValue.FourStageLevels, n) >= 0 ? 4 : 3;
        var slots = new List<(float X, float Z)> { (-2.6f, 11f), (0f, 12.5f), (2.6f, 11f), (-1.3f, 14.5f), (1.3f, 14.5f) };
        for (int i = slots.Count - 1; i > 0; i--) { int j = rng.Range(0, i + 1); (slots[i], slots[j]) = (slots[j], slots[i]); }
        bool shielded = n >= 12;
        for (int k = 0; k <= stages; k++)
        {
            var (x, z) = slots[k % slots.Count];
            if (n >= 48) z += 2f;
            string kind = (k + n / 6) % 2 == 1 ? "atm" : "box";
            float y = kind == "atm" ? 0.75f : 0.45f + (rng.Value < 0.5f ? 0f : 0.5f);
            var pieces = new List<string> { El(kind, new Vector3(x, y, z), ("aim", "1")) };
            if (k < 3) pieces.Add(El("target", new Vector3(x + (rng.Value < 0.5f ? -1.2f : 1.2f), 2.6f, z + 1.5f)));
            if (shielded)
            {
                // a post beside the prize's middle: throws on that side meet the post, the others win
                float off = n >= 84 ? 0.15f : n >= 60 ? 0.3f : n >= 36 ? 0.45f : 0.6f;
                pieces.Add(El("wall", new Vector3(x + (k % 2 == 0 ? off : -off), 0, z - 1.0f), ("w", "0.4"), ("h", "2.6")));
            }
            pieces.Add(Deco(rng.Value < 0.5f ? "tree" : "rock", (rng.Value < 0.5f ? -1 : 1) * rng.Range(4.5f, 6.5f), rng.Range(6f, 16f)));
            float side = k % 2 == 0 ? -5f : 5f;
            if (k < stages) Stage(d, 17, side, pieces);
            else Finale(d, 18, side * 0.4f, n % 12 == 0 ? "burst" : "wave", "4x2x2", pieces);
        }
        return d;
    }

    static IEnumerable<string> Scenery(RandomSource rng, float length)
    {
        int count = rng.Range(2, 5);
        for (int i = 0; i < count; i++)
        {
            float side = rng.Value < 0.5f ? -1f : 1f;
            string kind = new[] { "tree", "rock", "cone" }[rng.Range(0, 3)];
            yield return Deco(kind, side * rng.Range(5.5f, 7.5f), rng.Range(1f, length));
        }
    }

    static string Deco(string kind, float x, float z) => El(kind, new Vector3(x, 0, z));

    static string El(string kind, Vector3 p, params (string Key, string Value)[] args) =>
        $"{kind}({F(p.X)},{F(p.Y)},{F(p.Z)}{string.Concat(args.Select(a => $",{a.Key}={a.Value}"))})";

    /// <summary>Two decimals, no trailing zeros, no negative zero.</summary>
    static string F(float v)
    {
        var s = v.ToString("0.##", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }
}
