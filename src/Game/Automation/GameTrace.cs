namespace CardRelay.Game;

/// <summary>The game's trace events (one JSON object a line); see the README's trace table.</summary>
public static class GameTrace
{
    /// <summary>
    /// Looked up on each call, so events follow Runtime.Current when another runtime takes over.
    /// </summary>
    static TraceLog Log => Runtime.Current.Trace;

    public static void Level(int level, int stages) => Log.Begin("level").Int("level", level).Int("stages", stages).End();
    public static void Stage(int step) => Log.Begin("stage").Int("step", step).End();
    public static void Fire(int step) => Log.Begin("fire").Int("step", step).End();

    /// <summary>
    /// LevelSolver takes the tag of the first hit with ends true as the stage's end tag.
    /// </summary>
    public static void Hit(string tag, string name, int step, bool ends) =>
        Log.Begin("hit").Str("tag", tag).Str("name", name).Int("step", step).Bool("ends", ends).End();

    /// <summary>result is "next", "won" or "failed".</summary>
    public static void Outcome(string result, int step) => Log.Begin("outcome").Str("result", result).Int("step", step).End();
    public static void Panel(string name, bool shown) => Log.Begin("panel").Str("name", name).Bool("shown", shown).End();

    /// <summary>A level reached its result screen: the panel event of the result screen being shown.</summary>
    public static bool IsLevelResult(TraceRecord r) => r.Is("panel", ("name", "over_ui"), ("shown", "true"));
    public static void Sound(int id) => Log.Begin("sound").Int("id", id).End();
    public static void Haptic() => Log.Begin("haptic").End();

    public static void Analytics(string status, string name, int score) =>
        Log.Begin("analytics").Str("status", status).Str("name", name).Int("score", score).End();

    public static void AppEvent(string name, double? value)
    {
        var e = Log.Begin("app_event").Str("name", name);
        // Without a value the key is still written, as null.
        if (value is double v) e = e.Num("value", v);
        else e = e.Raw("value", "null");
        e.End();
    }

    public static void Save(string json) => Log.Begin("save").Raw("json", json).End();
    public static void Ad(string kind, int adsId) => Log.Begin("ad").Str("kind", kind).Int("ads_id", adsId).End();
    public static void Reward(int adsId) => Log.Begin("reward").Int("ads_id", adsId).End();
    /// <summary>The result screen rated the level's play; gold is what it paid, coins what the coins paid on the way.</summary>
    public static void Rating(PlayRating r, int gold, int coins) =>
        Log.Begin("rating").Int("stars", r.Stars).Int("gold", gold).Int("coins", coins).Int("gathered", r.Gathered).Int("rewards", r.Rewards)
            .Int("perfect", r.Perfect).Int("throws", r.Throws).Int("boxes", r.Boxes).Int("pile", r.Pile).End();

    public static void Gold(int amount, int boxes) => Log.Begin("finale").Int("gold", amount).Int("boxes", boxes).End();
}
