namespace CardRelay.Content;

/// <summary>
/// Builds the game scene once on a worker while the loading bar fills, in a runtime of its own that never runs a
/// frame: every object of the scene, of the first level, of its scene set and of the thrower's card is made, and
/// none wakes (no Awake, no Start), so no game state and no file is touched. What the real scene is made of (card
/// faces, figures, course pieces, the level templates, the set's scenery, the sounds) is then in its caches and the
/// code that builds it is compiled, and the first game frame builds from them. The level and skin are the ones the
/// save file names (read, never repaired or written here), or the command line's level.
/// </summary>
public static class SceneWarmup
{
    static Task? warming;
    static readonly object Gate = new();

    /// <summary>Starts the build once per process; <paramref name="level"/> is the command line's first level, if any.</summary>
    public static Task InBackground(int? level)
    {
        lock (Gate) return warming ??= Task.Run(() => Build(level));
    }

    /// <summary>The build itself, on the calling thread (tests).</summary>
    internal static void Build(int? asked)
    {
        UsePlayer saved;
        Template[] levels;
        using (new Runtime(seed: 1)) { saved = ReadSave(); levels = LevelFactory.All(); }
        int level = Math.Clamp(asked ?? saved.max_level, 1, levels.Length);
        int skin = Math.Clamp(saved.use_skin, 0, CardFaces.LookCount - 1);
        // the parts side by side, each in a runtime of its own
        Task.WaitAll(
            Task.Run(() => Asleep(rt => GameScene.Build(rt))),
            Task.Run(() => Asleep(rt => rt.Instantiate(levels[level - 1], Vector3.Zero, Quaternion.Identity, null))),
            Task.Run(() => Asleep(rt => rt.Instantiate(FormationCards.All()[skin], Vector3.Zero, Quaternion.Identity, null))),
            // a sixth level may be played as the one after it, on another set
            Task.Run(() => Asleep(rt =>
            {
                foreach (int set in new[] { LevelBuild.SceneSetFor(level), LevelBuild.SceneSetFor(level + 1) }.Distinct())
                    SceneSets.Create(set, active: false);
            })));
    }

    /// <summary>Makes objects in a runtime of their own and lets none of them wake.</summary>
    static void Asleep(Action<Runtime> build)
    {
        try
        {
            using var rt = new Runtime(seed: 1);
            using (rt.Batch())
            {
                build(rt);
                // the batch wakes only what is active when it ends
                foreach (var root in rt.Roots.ToArray()) root.SetActive(false);
            }
        }
        catch (Exception)
        {
            // a head start only: whatever fails here is simply made cold by the scene
        }
    }

    /// <summary>The save's level and skin, read into a record of their own (the game's state is not touched).</summary>
    static UsePlayer ReadSave()
    {
        var p = new UsePlayer { max_level = 1 };
        string path = SaveFile.FilePath;
        if (SaveFile.EntryExists(path)) SaveFile.Read(path, p);
        // the first write of a new save serialises the same record type
        SaveFile.Serialize(p);
        return p;
    }
}
