namespace CardRelay.Content;

/// <summary>
/// Turns the catalogue's level descriptions into level templates. The template's direct children are the stages in
/// order; each stage stands at its throwing place (stage k + 1 begins where stage k's catcher stood, plus the
/// thrower's step (0.66, 0, 1.46)) and holds its lane (child 0), its end character holding the "target2" zone
/// (child 1; the finale's catch stand in the last stage), its elements, an end plane behind it and the
/// <see cref="Tgrget_end"/> that publishes its aim points. Every sixth level is a gallery: all stages share one
/// spot and one end plane, have no catcher and no finale pile, and each stage's aim marker sits on the piece marked
/// aim=1.
/// </summary>
public static class LevelFactory
{
    public const float AimRadius = 0.8f;
    /// <summary>Where the catch zone sits on the end character (its aim point), stage space.</summary>
    public const float CatchHeight = 1.4f;
    /// <summary>The thrower's hand above its throwing place.</summary>
    public const float HandHeight = 1.82f;
    public static readonly Vector3 ThrowerStep = new(0.66f, 0f, 1.46f);
    /// <summary>Where the thrower's hand is at a level's start: stage 0 throws from the level's origin.</summary>
    public static readonly Vector3 ThrowerStart = new(0f, HandHeight, 0f);
    const float PileBox = 0.4f;
    /// <summary>The finale's catch point floats this far above the pile, clear of the card's sweep.</summary>
    const float PileClearance = 0.85f;

    /// <summary>Builds one element under a stage, from its catalogue entry; gallery marks the every-sixth levels.</summary>
    public delegate GameObject ElementBuilder(Transform stage, ElementEntry e, bool gallery);

    /// <summary>The one table from an element kind to the piece it builds.</summary>
    public static readonly IReadOnlyDictionary<string, ElementBuilder> Kinds = new Dictionary<string, ElementBuilder>(StringComparer.Ordinal)
    {
        ["target"] = (s, e, _) => StageParts.Target(s, e.Position),
        ["coin"] = (s, e, _) => StageParts.Coin(s, e.Position),
        ["ball"] = (s, e, _) => Place(EngineObject.Instantiate(Pickups.Create(e.Int("cards", 4)), s), e.Position),
        ["wall"] = (s, e, _) => StageParts.Wall(s, e.Position, new Vector3(e.Num("w", 1.2f), e.Num("h", 2.6f), e.Num("d", 0.4f))),
        ["move"] = (s, e, _) => StageParts.Mover(s, e.Position, e.Int("mode", 0), e.Num("range", 3f), e.Int("speed", 1),
            new Vector3(e.Num("w", 1.0f), e.Num("h", 1.2f), 0.4f)),
        ["pendulum"] = (s, e, _) => StageParts.Pendulum(s, e.Position, e.Num("swing", 60f), e.Int("speed", 40), e.Num("arm", 1.6f)),
        ["slice"] = (s, e, _) => StageParts.Slice(s, e.Position),
        ["ppp"] = (s, e, _) => StageParts.Figure(s, e.Position, e.Num("walk", 0f), e.Num("period", 4f)),
        ["torch"] = (s, e, _) => StageParts.Torch(s, e.Position),
        ["box"] = (s, e, g) => StageParts.GoldBox(s, e.Position, g ? Layers.Default : StageParts.SceneryLayer),
        ["atm"] = (s, e, g) => StageParts.CashMachine(s, e.Position, e.Int("end", s.GetSiblingIndex()), g ? Layers.Default : StageParts.SceneryLayer),
        ["tree"] = (s, e, _) => StageParts.Deco(s, e.Position, "tree"),
        ["cone"] = (s, e, _) => StageParts.Deco(s, e.Position, "cone"),
        ["rock"] = (s, e, _) => StageParts.Deco(s, e.Position, "rock"),
    };

    static GameObject Place(GameObject go, Vector3 p)
    {
        go.Transform.LocalPosition = p;
        return go;
    }

    static IReadOnlyList<LevelEntry>? catalogue;
    static Template[]? templates;

    /// <summary>The checked-in catalogue, parsed once.</summary>
    public static IReadOnlyList<LevelEntry> Catalogue => catalogue ??= LevelCatalogue.Load();

    /// <summary>The templates of levels 1 to 95 (entry i is level i + 1).</summary>
    public static Template[] All()
    {
        if (templates != null) return templates;
        var entries = Catalogue.OrderBy(l => l.Number).ToArray();
        return templates = entries.Select(Build).ToArray();
    }

    /// <summary>Where each stage begins (its throwing place on the ground), in level space.</summary>
    public static Vector3[] StageOrigins(LevelEntry entry)
    {
        var origins = new Vector3[entry.Stages.Count];
        bool gallery = GameValue.IsSixth(entry.Number);
        var at = Vector3.Zero;
        for (int k = 0; k < entry.Stages.Count; k++)
        {
            origins[k] = at;
            if (!gallery) at += new Vector3(entry.Stages[k].CatcherX, 0, entry.Stages[k].Length) + ThrowerStep;
        }
        return origins;
    }

    public static Template Build(LevelEntry entry) => new("level" + entry.Number, root =>
    {
        bool gallery = GameValue.IsSixth(entry.Number);
        var origins = StageOrigins(entry);
        string laneHex = LaneColours[(entry.Number - 1) / 6 % LaneColours.Length];
        for (int k = 0; k < entry.Stages.Count; k++)
        {
            var st = entry.Stages[k];
            var stage = Parts.Child("stage" + k, root.Transform, origins[k]);
            var end = new Vector3(st.CatcherX, 0, st.Length);
            if (gallery) StageParts.Deco(stage.Transform, new Vector3(0, 0, -1f), "rock");
            else StageParts.Lane(stage.Transform, end, laneHex);

            // A gallery is thrown from one spot and relays nothing: no catcher to hand the card to, no finale
            // pile (its last throw is not a final catch), only the pieces to aim at.
            Transform? who = null, marker = null;
            if (!gallery)
                who = st.Finale ? FinaleStand(stage.Transform, st, out marker)
                    : ThrowerContent.EndCharacter(stage.Transform, end, AimRadius, out marker).Transform;

            foreach (var e in st.Elements)
            {
                if (!Kinds.TryGetValue(e.Kind, out var make))
                    throw new FormatException($"level {entry.Number}, stage {k}: unknown element kind \"{e.Kind}\"");
                var piece = make(stage.Transform, e, gallery);
                if (gallery && e.Int("aim", 0) == 1) marker = ThrowerContent.AimMarker(AimPoint(piece), AimRadius);
            }
            marker ??= ThrowerContent.AimMarker(Parts.Child("aim", stage.Transform, new Vector3(0, CatchHeight, st.Length)).Transform, AimRadius);

            // The stages of a gallery share one spot, so one end plane stands behind all of them: planes on top
            // of each other would turn one miss into as many ended throws.
            if (!gallery || k == 0)
            {
                float back = gallery ? entry.Stages.Max(s => s.Length) + 4f : st.Length + 4f + (st.Finale ? st.PileSize.Z * PileBox : 0f);
                StageParts.EndPlane(stage.Transform, back, gallery ? StageParts.AimLayer : Layers.Default);
            }
            var te = stage.AddComponent<Tgrget_end>();
            te.pppp = who;
            te.end_pos = marker;
            // The tutorial shows its stages one at a time; the finale stays in view from the start.
            if (entry.Number <= 3 && k is 1 or 2) stage.SetActive(false);
        }
    });

    /// <summary>The surface a gallery piece is aimed at: its collider's object.</summary>
    static Transform AimPoint(GameObject piece)
    {
        var list = new List<Collider>();
        piece.GetComponentsInChildren(list);
        return list.Count > 0 ? list[0].Transform : piece.Transform;
    }

    /// <summary>The finale: the catch zone on a post, floating above the front of the pile of boxes.</summary>
    static Transform FinaleStand(Transform stage, StageEntry st, out Transform marker)
    {
        var finale = Parts.Child("finale", stage, new Vector3(st.CatcherX, 0, st.Length));
        var size = st.PileSize == Vector3.Zero ? new Vector3(6, 3, 4) : st.PileSize;
        int nx = Math.Max(1, (int)size.X), nz = Math.Max(1, (int)size.Z), ny = Math.Max(1, (int)size.Y);
        float top = ny * PileBox;
        float zoneY = top + PileClearance;
        int id = st.Pile switch { "burst" => 0, "wave" => 1, _ => 2 };
        StageParts.Pile(finale.Transform, new Vector3(0, 0, -1.4f), nx, nz, ny, id, PileBox);
        Parts.Box("post", finale.Transform, new Vector3(0, zoneY * 0.5f, -1.6f), new Vector3(0.12f, zoneY, 0.12f), Color.Hex("#8D99AE"));
        var zone = ThrowerContent.CatchZone(finale.Transform, new Vector3(0, zoneY, 0), AimRadius);
        marker = ThrowerContent.AimMarker(zone.Transform, AimRadius);
        return finale.Transform;
    }

    /// <summary>Height of the finale's catch point above its stage's ground.</summary>
    public static float FinaleHeight(StageEntry st) => Math.Max(1, (int)(st.PileSize == Vector3.Zero ? 3 : st.PileSize.Y)) * PileBox + PileClearance;

    static readonly string[] LaneColours = { "#F1FAEE", "#FFF1E6", "#E9F5DB", "#EDF2FB", "#FDE2E4", "#E2ECE9", "#FAF3DD", "#E8E8E4" };
}
