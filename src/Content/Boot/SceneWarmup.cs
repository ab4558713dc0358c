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
    // what the build ahead chose: the first level and the card's skin
    static (int Level, int Skin) chosen = (1, 0);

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
        chosen = (level, skin);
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

    /// <summary>
    /// A scene for the window to draw once before the game's first frame (<see cref="IGraphicsDevice.Rehearse"/>):
    /// what the game scene shows as it starts (the first level, its set, the thrower and the card, built again from
    /// the caches <see cref="InBackground"/> filled), every drawn piece a plain renderer at its place, seen by
    /// cameras like the game's, with its effects, under its sun, and a burst of each particle look. Null when
    /// <paramref name="drawn"/> is false.
    /// </summary>
    public static Task<Runtime?> Rehearsal(int? level, bool drawn) =>
        !drawn ? Task.FromResult<Runtime?>(null) : InBackground(level).ContinueWith(_ => BuildRehearsal(), TaskScheduler.Default);

    internal static Runtime? BuildRehearsal()
    {
        Runtime? stage = null;
        try
        {
            var levels = LevelFactory.All();
            var (level, skin) = chosen;
            var pieces = new List<MeshRenderer>();
            var cameras = new List<Camera>();
            var lights = new List<Light>();
            stage = new Runtime(seed: 1);
            using var made = new Runtime(seed: 1);
            using (made.Batch())
            {
                GameScene.Build(made);
                made.Instantiate(levels[level - 1], Vector3.Zero, Quaternion.Identity, null);
                var card = FormationCards.All()[skin];
                made.Instantiate(card, LevelFactory.ThrowerStart, card.Rotation, null);
                SceneSets.Create(LevelBuild.SceneSetFor(level));
                // what is shown at the start is what is active before anything wakes
                made.FindAll(pieces);
                made.FindAll(cameras);
                made.FindAll(lights);
                foreach (var root in made.Roots.ToArray()) root.SetActive(false);

                stage.MakeCurrent();
                foreach (var r in pieces)
                {
                    if (r.Mesh == null || r.Material == null) continue;
                    var go = Place(r.Transform);
                    go.Layer = r.GameObject.Layer;
                    var copy = go.AddComponent<MeshRenderer>();
                    copy.Mesh = r.Mesh;
                    copy.Material = r.Material;
                    copy.CastShadows = r.CastShadows;
                }
                foreach (var c in cameras)
                {
                    var go = Place(c.Transform);
                    var copy = go.AddComponent<Camera>();
                    copy.Clear = c.Clear;
                    copy.BackgroundColor = c.BackgroundColor;
                    copy.CullingMask = c.CullingMask;
                    copy.Depth = c.Depth;
                    copy.FieldOfView = c.FieldOfView;
                    copy.NearClip = c.NearClip;
                    copy.FarClip = c.FarClip;
                    if (c.GameObject.Components.Any(x => x is IPostRenderEffect)) ScreenEffects.AddTo(go);
                }
                foreach (var l in lights)
                {
                    var copy = Place(l.Transform).AddComponent<Light>();
                    copy.Type = l.Type;
                    copy.Color = l.Color;
                    copy.Intensity = l.Intensity;
                }
                // and a burst of every particle look in front of the first camera, run so it has particles to draw
                if (cameras.Count > 0)
                {
                    var eye = cameras.MinBy(c => c.Depth)!.Transform;
                    foreach (var look in Enum.GetValues<ParticleLook>())
                        stage.Instantiate(Parts.Burst("warm " + look, look, Color.White, Color.White, 8, 1f, 1f), eye.Position + eye.Forward * 6f, Quaternion.Identity, null);
                }
                var (from, to) = (made.RenderSettings, stage.RenderSettings);
                to.SkyTop = from.SkyTop;
                to.SkyBottom = from.SkyBottom;
                to.AmbientColor = from.AmbientColor;
                made.MakeCurrent();
            }
            stage.Frame(1f / 60f);
            stage.Frame(1f / 60f);
            return stage;
        }
        catch (Exception)
        {
            stage?.Dispose();
            return null; // the first frame then makes what it draws itself
        }
    }

    /// <summary>A new object in the current runtime at the world pose of <paramref name="like"/>.</summary>
    static GameObject Place(Transform like)
    {
        var go = new GameObject(like.GameObject.Name);
        Matrix4x4.Decompose(like.LocalToWorld, out var scale, out var rotation, out var position);
        go.Transform.Position = position;
        go.Transform.WorldRotation = rotation;
        go.Transform.LocalScale = scale;
        return go;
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
