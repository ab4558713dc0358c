namespace CardRelay.Game;

/// <summary>
/// How well the current level is being played: what its stages hold, what the throws gathered, which throws were
/// perfect and how much of the finale pile they reached. It lives beside <see cref="GameValue"/> and, like its
/// per-level fields, is cleared at every scene start; the result screen rates it (docs/levels.md, "Stars").
/// </summary>
public static class LevelPlay
{
    /// <summary>A level has at most this many stages, the finale included.</summary>
    public const int MaxStages = 5;

    /// <summary>The tags of what a throw gathers on its way: coins, confetti and sliceable targets, torches, pickups, prizes.</summary>
    public static bool IsReward(string tag) => tag is "gold" or "target" or "target3" or "huoba" or "ball" or "box" or "atm";

    /// <summary>Rewards a perfect throw must leave none of: a pickup may sit on another path, a prize ends the throw.</summary>
    static bool OnTheLine(string tag) => tag is "gold" or "target" or "target3" or "huoba";

    static readonly Dictionary<GameObject, int> stageOf = new();
    static readonly int[] held = new int[MaxStages];
    static readonly int[] lineHeld = new int[MaxStages];
    static readonly HashSet<GameObject>[] gathered = Enumerable.Range(0, MaxStages).Select(_ => new HashSet<GameObject>()).ToArray();
    static int prizeThrow = -1;

    /// <summary>Boxes in the finale pile, and how many the last throw reached.</summary>
    public static int Pile { get; private set; }
    public static int Boxes { get; private set; }
    /// <summary>Throws whose outcome was decided, and how many of them were perfect.</summary>
    public static int Throws { get; private set; }
    public static int PerfectThrows { get; private set; }

    /// <summary>Rewards the level holds, and how many of them the throws gathered.</summary>
    public static int Rewards => held.Sum();
    public static int Gathered => gathered.Sum(g => g.Count);
    /// <summary>Coins gathered: each paid its gold at once, beside what the result screen pays.</summary>
    public static int Coins => gathered.Sum(g => g.Count(o => o.Tag == "gold"));

    /// <summary>Nothing played yet (every scene start, before the level is built).</summary>
    public static void Reset()
    {
        stageOf.Clear();
        Array.Clear(held);
        Array.Clear(lineHeld);
        foreach (var g in gathered) g.Clear();
        prizeThrow = -1;
        Pile = Boxes = Throws = PerfectThrows = 0;
    }

    /// <summary>
    /// What a freshly built level holds, stage by stage. A rebuild after a revival resumes at stage
    /// <paramref name="from"/>: what the stages before it gathered stands, the stages from it on start again.
    /// </summary>
    public static void Count(GameObject level, int from = 0)
    {
        stageOf.Clear();
        Pile = 0;
        var stages = level.Transform;
        for (int s = 0; s < stages.ChildCount && s < MaxStages; s++)
        {
            if (s >= from) gathered[s].Clear();
            held[s] = lineHeld[s] = 0;
            CountUnder(stages.GetChild(s), s);
            gathered[s].EnsureCapacity(held[s]);
        }
    }

    static void CountUnder(Transform t, int stage)
    {
        foreach (var child in t.Children())
        {
            var obj = child.GameObject;
            if (IsReward(obj.Tag) && stageOf.TryAdd(obj, stage))
            {
                held[stage]++;
                if (OnTheLine(obj.Tag)) lineHeld[stage]++;
            }
            if (obj.GetComponent<Level_end_value>() != null) Pile = child.ChildCount;
            CountUnder(child, stage);
        }
    }

    /// <summary>
    /// A card met a reward of the level; a reward counts once, whichever card met it. <paramref name="step"/> is the
    /// thrown card's stage, -1 for a volley card (a prize it reaches does not make the throw perfect).
    /// </summary>
    public static void Gather(GameObject obj, int step = -1)
    {
        if (!stageOf.TryGetValue(obj, out int stage)) return;
        gathered[stage].Add(obj);
        if (step >= 0 && obj.Tag is "box" or "atm") prizeThrow = step;
    }

    /// <summary>The finale reached this many boxes of the pile.</summary>
    public static void Burst(int boxes) => Boxes = boxes;

    /// <summary>
    /// The outcome of the throw at <paramref name="step"/>: a throw that reached its goal is perfect when it left
    /// nothing on its stage's line behind (on a bonus level: when it reached a prize).
    /// </summary>
    public static void Decided(int step, bool passed, bool gallery)
    {
        Throws++;
        bool clean;
        if (gallery) clean = prizeThrow == step;
        else
        {
            int s = Math.Clamp(step, 0, MaxStages - 1);
            clean = passed && gathered[s].Count(o => OnTheLine(o.Tag)) >= lineHeld[s];
        }
        prizeThrow = -1;
        if (clean) PerfectThrows++;
    }

    /// <summary>The rating of the level as played so far; <paramref name="won"/> is the level's result.</summary>
    public static PlayRating Rate(bool won, bool gallery) =>
        PlayRating.Of(won, gallery, Gathered, Rewards, PerfectThrows, Throws, Boxes, Pile);
}
