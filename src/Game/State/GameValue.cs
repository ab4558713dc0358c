namespace CardRelay.Game;

/// <summary>
/// The one process-wide record of game state. Components read and write the fields directly; the saved
/// ones reach the save file through <see cref="save_bool"/>. Fields keep their values across scene loads.
/// </summary>
public static class GameValue
{
    public static int level;
    public static int gold;
    public static int max_level;
    public static bool music;
    public static bool vibration;
    public static bool pingJia;
    public static List<int> skin_step = null!;
    public static int use_skin;
    public static int day_quantity;
    public static int day;
    public static bool save_bool;
    public static bool win_bool;
    public static bool game_over;
    public static bool game_start;
    public static int level_step;
    public static List<int> level_value = null!;
    public static bool hit_bool;
    public static bool last_target;
    public static bool firstRun;
    public static bool startrecording;
    public static bool top_ui;
    public static int add_gold;
    public static bool revival;
    public static bool revival_ads;
    public static bool change_skin;
    public static int ads_id;
    public static bool double_gold;
    public static bool re_ads_closs;
    public static bool cards_props;
    public static int cards_quantity;
    public static float enlarge_props;
    public static bool cut_props;
    public static List<Vector3> end_pos = null!;
    public static List<Vector3> end_pos_2 = null!;
    public static List<Vector3> end_player_pos = null!;
    public static float damage_range;
    public static int ads_skin_id;

    /// <summary>Levels whose relay has one stage more.</summary>
    public static readonly int[] FourStageLevels = { 23, 29, 35, 41, 47, 53, 59, 65, 71, 77, 95 };

    public const int SkinCount = 18;

    static GameValue() => Reset();

    /// <summary>Every field back to its initial value, as at process start (tests use it between runs).</summary>
    public static void Reset()
    {
        level = 1;
        gold = 0;
        max_level = 1;
        music = true;
        vibration = true;
        pingJia = false;
        skin_step = InitialSkins();
        use_skin = 0;
        day_quantity = 0;
        day = 0;
        save_bool = false;
        win_bool = false;
        game_over = false;
        game_start = true;
        level_step = 0;
        level_value = InitialLevelValues();
        hit_bool = false;
        last_target = false;
        firstRun = true;
        startrecording = false;
        top_ui = false;
        add_gold = 0;
        revival = false;
        revival_ads = false;
        change_skin = false;
        ads_id = 0;
        double_gold = false;
        re_ads_closs = false;
        cards_props = false;
        cards_quantity = 0;
        enlarge_props = 1.0f;
        cut_props = false;
        end_pos = Zeros();
        end_pos_2 = Zeros();
        end_player_pos = Zeros();
        damage_range = 0f;
        ads_skin_id = 0;
    }

    static List<int> InitialSkins()
    {
        var l = new List<int>(SkinCount) { 2, 3 };
        while (l.Count < SkinCount) l.Add(4);
        return l;
    }

    static List<int> InitialLevelValues()
    {
        var l = new List<int>(96);
        for (int n = 1; n <= 96; n++) l.Add(Array.IndexOf(FourStageLevels, n) >= 0 ? 4 : 3);
        return l;
    }

    static List<Vector3> Zeros() => new() { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };

    /// <summary>The stage count N of the current level (the index of its last stage).</summary>
    public static int StageCount => StagesOf(level);

    /// <summary>The stage count N of a level; a number outside the table reads its nearest entry.</summary>
    public static int StagesOf(int lvl) => level_value[Math.Clamp(lvl - 1, 0, level_value.Count - 1)];

    /// <summary>Pays gold without wrapping: a balance at the top of the int range stays there.</summary>
    public static void AddGold(int amount) => gold = Saturated(gold, amount);

    /// <summary>The sum clamped to the int range (counters saturate instead of wrapping negative).</summary>
    public static int Saturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Levels divisible by 6 are played from one spot and cannot be lost.</summary>
    public static bool IsSixth(int lvl) => lvl % 6 == 0;
}
