namespace CardRelay.Content;

/// <summary>
/// Templates of everything a level places on its course: targets, pickups, obstacles, the stage-end catcher and
/// the finale pile. Every prop faces −z (towards the incoming throw) and, unless its summary says it floats,
/// rests on its origin. Meshes, materials and animator controllers are made once and shared by all instances.
/// </summary>
public static partial class CourseKit
{
    public const string TargetTag = "target", CatchTag = "target2", EndPlaneTag = "end01", GoldTag = "gold",
        SliceTag = "target3", BoxTag = "box", TorchTag = "huoba", AtmTag = "atm", FigureTag = "ppp";

    /// <summary>Bright target colours, picked by a variant number.</summary>
    static readonly Color[] TargetColours = { PropPalette.Red, PropPalette.Blue, PropPalette.Purple, PropPalette.Teal, PropPalette.Orange, PropPalette.Pink };

    // ----- confetti target -----

    /// <summary>
    /// A floating bullseye in a gold frame with two balloons tied on top, bobbing gently (floats: its centre is
    /// its origin). Tag "target", trigger sphere of radius 0.5; the look is on child "Visual".
    /// </summary>
    public static Template ConfettiTarget(int variant = 0) => new("ConfettiTarget", root =>
    {
        root.Tag = TargetTag;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.5f;
        col.IsTrigger = true;
        var visual = Child(root, "Visual", Vector3.Zero);
        visual.AddComponent<MeshRenderer>().Draw(BullseyeMesh(variant), PropPalette.Painted);
        root.AddComponent<Animator>().Controller = Looping("target_bob", () =>
        {
            var c = new AnimationClip("bob", 1.8f, loop: true);
            c.Track("Visual").Position(0f, Vector3.Zero).Position(0.9f, new Vector3(0, 0.1f, 0)).Position(1.8f, Vector3.Zero)
                .Euler(0f, new Vector3(0, -7, 0)).Euler(0.9f, new Vector3(0, 7, 0)).Euler(1.8f, new Vector3(0, -7, 0));
            return c;
        });
    });

    static readonly Dictionary<int, Mesh> Bullseyes = new();

    /// <summary>The bullseye (with its balloons) of a target colour variant, centred on the board.</summary>
    internal static Mesh BullseyeLook(int variant) => BullseyeMesh(variant);

    /// <summary>The coin's mesh and material.</summary>
    internal static (Mesh Mesh, Material Material) CoinLook => (CoinMesh, PropPalette.Lit(Color.White, 0.22f));

    /// <summary>
    /// A sliceable look fitted inside a box the level already sized and placed (centred on its origin, its
    /// proportions kept), with its cut-face material.
    /// </summary>
    internal static (Mesh Mesh, Material Material, Material Cap) SliceFace(SliceStyle style, Vector3 box)
    {
        var (mesh, cap) = SliceLook(style);
        var fitted = Shared($"slice_fit:{style}:{box}", () =>
        {
            var b = mesh.Bounds;
            float k = MathF.Min(box.X / b.Size.X, MathF.Min(box.Y / b.Size.Y, box.Z / b.Size.Z));
            return PropMeshes.Bake(mesh, -b.Center * k, Quaternion.Identity, new Vector3(k));
        });
        return (fitted, style == SliceStyle.Crystal ? PropPalette.Lit(Color.White, 0.25f) : PropPalette.Painted, cap);
    }

    static Mesh BullseyeMesh(int variant)
    {
        lock (Bullseyes)
        {
            int v = ((variant % TargetColours.Length) + TargetColours.Length) % TargetColours.Length;
            if (Bullseyes.TryGetValue(v, out var m)) return m;
            var ring = TargetColours[v];
            var face = Rotation.Euler(90, 0, 0);
            var parts = new List<(Mesh, Matrix4x4)>();
            float[] radii = { 0.42f, 0.32f, 0.21f, 0.1f };
            for (int i = 0; i < radii.Length; i++)
                parts.Add((PropMeshes.Tint(MeshFactory.Cylinder(radii[i], 0.06f + 0.02f * i, 20), i % 2 == 0 ? PropPalette.White : ring),
                    MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
            parts.Add((PropMeshes.Tint(MeshFactory.Torus(0.45f, 0.05f, 24, 6), PropPalette.Gold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
            var balloon = MeshFactory.Sphere(0.15f, 10);
            parts.Add((PropMeshes.Tint(balloon, PropPalette.Pink), MeshFactory.Placement(new Vector3(0.24f, 0.78f, 0.04f), Rotation.Euler(0, 0, -12), new Vector3(1f, 1.18f, 1f))));
            parts.Add((PropMeshes.Tint(balloon, PropPalette.Yellow), MeshFactory.Placement(new Vector3(-0.2f, 0.86f, 0.06f), Rotation.Euler(0, 0, 10), new Vector3(1f, 1.18f, 1f))));
            var thread = PropMeshes.Tint(MeshFactory.Cylinder(0.008f, 0.34f, 4), PropPalette.White);
            parts.Add((thread, MeshFactory.Placement(new Vector3(0.16f, 0.52f, 0.04f), Rotation.Euler(0, 0, -25), Vector3.One)));
            parts.Add((thread, MeshFactory.Placement(new Vector3(-0.12f, 0.56f, 0.05f), Rotation.Euler(0, 0, 22), Vector3.One)));
            m = MeshFactory.Merge(parts, "bullseye");
            Bullseyes[v] = m;
            return m;
        }
    }

    // ----- catch zone -----

    /// <summary>Side of the catch zone's trigger box.</summary>
    public const float CatchZoneSize = 1.2f;

    /// <summary>
    /// The hoop a catcher holds up (floats: centred on its origin). Tag "target2", trigger box 1.2 × 1.2 × 0.6;
    /// child 0 "Ring" is the glowing hoop, destroyed when the card is caught. With a <paramref name="standHeight"/>
    /// (the hoop's centre above the ground) a post holds it up, for the finale's target in front of the pile.
    /// </summary>
    public static Template CatchZone(float standHeight = 0f) => new("CatchZone", root =>
    {
        BuildCatchZone(root);
        if (standHeight <= 0.6f) return;
        float len = standHeight - 0.55f;
        var stand = Child(root, "Stand", new Vector3(0, -0.55f - len / 2, 0));
        stand.AddComponent<MeshRenderer>().Draw(Shared($"hoop_stand:{len}", () => MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cylinder(0.06f, len, 8), PropPalette.White), MeshFactory.Placement(Vector3.Zero)),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.3f, 0.08f, 12), PropPalette.Red), MeshFactory.Placement(new Vector3(0, -len / 2 + 0.04f, 0))))), PropPalette.Painted);
    });

    /// <summary>Radius of the aim marker: its child 1 sits this far to the side of its centre.</summary>
    public const float AimRadius = 0.8f;

    /// <summary>An aim marker for a stage: child 0 "Centre" at its origin, child 1 "Rim" one aim radius to the side.</summary>
    static GameObject BuildAimMarker(GameObject parent, Vector3 at)
    {
        var marker = Child(parent, "AimMarker", at);
        Child(marker, "Centre", Vector3.Zero);
        Child(marker, "Rim", new Vector3(AimRadius, 0, 0));
        return marker;
    }

    static void BuildCatchZone(GameObject root)
    {
        root.Tag = CatchTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(CatchZoneSize, CatchZoneSize, 0.6f);
        box.IsTrigger = true;
        var ring = Child(root, "Ring", Vector3.Zero);
        ring.AddComponent<MeshRenderer>().Draw(Shared("hoop", () => PropMeshes.Bake(MeshFactory.Torus(0.5f, 0.065f, 28, 8), Vector3.Zero, Rotation.Euler(90, 0, 0))),
            PropPalette.Glow(Color.Hex("#FFE45C"), 0.75f));
        var glow = Child(ring, "Glow", Vector3.Zero);
        glow.AddComponent<MeshRenderer>().Draw(Shared("hoop_disc", () => PropMeshes.Bake(MeshFactory.Cylinder(0.46f, 0.01f, 28), Vector3.Zero, Rotation.Euler(90, 0, 0))),
            PropPalette.Clear(new Color(1f, 0.95f, 0.55f, 0.22f)));
        ring.AddComponent<Animator>().Controller = Looping("hoop_pulse", () =>
        {
            var c = new AnimationClip("pulse", 1f, loop: true);
            c.Track("").Scale(0f, 1f).Scale(0.5f, 1.07f).Scale(1f, 1f);
            return c;
        });
    }

    // ----- end plane -----

    /// <summary>
    /// The invisible wall behind a stage that ends a throw that met nothing. Tag "end01", a trigger 40 wide and
    /// 20 high standing on its origin (y −2 to 18), no renderer.
    /// </summary>
    public static Template EndPlane() => new("EndPlane", root =>
    {
        root.Tag = EndPlaneTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 20f, 0.5f);
        box.Center = new Vector3(0f, 8f, 0f);
        box.IsTrigger = true;
    });

    // ----- coins -----

    /// <summary>A spinning, bobbing gold coin (floats). Tag "gold", trigger sphere of radius 0.32; the coin is child "Coin".</summary>
    public static Template GoldCoin() => new("GoldCoin", root =>
    {
        root.Tag = GoldTag;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.32f;
        col.IsTrigger = true;
        var coin = Child(root, "Coin", Vector3.Zero);
        coin.AddComponent<MeshRenderer>().Draw(CoinMesh, PropPalette.Lit(Color.White, 0.22f));
        root.AddComponent<Animator>().Controller = Looping("coin_spin", () =>
        {
            var c = new AnimationClip("spin", 1.2f, loop: true);
            var t = c.Track("Coin");
            t.Linear = true;
            for (int i = 0; i <= 4; i++) t.Euler(0.3f * i, new Vector3(0, 90 * i, 0));
            return c;
        });
    });

    static Mesh CoinMesh => Shared("coin", () =>
    {
        var face = Rotation.Euler(90, 0, 0);
        return MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cylinder(0.26f, 0.06f, 18), PropPalette.DeepGold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.19f, 0.08f, 18), PropPalette.Gold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)),
            (PropMeshes.Tint(PropMeshes.Gem(0.09f, 0.05f, 0.05f, 5), Color.Hex("#FFF3B0")), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
    });

    /// <summary>
    /// A coin lying in a gold box's heap (no collider, no tag). Each instance picks its own spot and tilt in the
    /// heap from how many objects the scene holds, so the coins a box spawns at one point spread into a pile.
    /// </summary>
    public static Template BoxCoin() => new("BoxCoin", root =>
    {
        int k = root.Runtime.Roots.Count;
        float a = PropMeshes.Hash(k, 1), b = PropMeshes.Hash(k, 2), c = PropMeshes.Hash(k, 3);
        var coin = Child(root, "Coin", new Vector3((a - 0.5f) * 0.62f, c * 0.14f, (b - 0.5f) * 0.4f));
        coin.Transform.LocalRotation = Rotation.Euler(-90 + (a - 0.5f) * 50f, b * 360f, (c - 0.5f) * 40f);
        coin.Transform.LocalScale = new Vector3(0.8f);
        coin.AddComponent<MeshRenderer>().Draw(CoinMesh, PropPalette.Lit(Color.White, 0.22f));
    });

    // ----- sliceable targets -----

    public enum SliceStyle { Melon, Crystal, Pumpkin, Dummy }

    /// <summary>
    /// A target the card cuts through: one closed mesh on the root (so the slicer can halve it), an
    /// <see cref="Obs_Matial"/> whose material colours the cut, tag "target3" and a trigger box around it. Rests on its origin.
    /// </summary>
    public static Template SliceTarget(SliceStyle style = SliceStyle.Melon) => new("SliceTarget_" + style, root =>
    {
        root.Tag = SliceTag;
        var (mesh, cap) = SliceLook(style);
        root.AddComponent<MeshRenderer>().Draw(mesh, style == SliceStyle.Crystal ? PropPalette.Lit(Color.White, 0.25f) : PropPalette.Painted);
        root.AddComponent<Obs_Matial>().mat = cap;
        var box = root.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        box.IsTrigger = true;
        if (style == SliceStyle.Crystal)
            root.AddComponent<Animator>().Controller = Looping("crystal_spin", () =>
            {
                var c = new AnimationClip("spin", 4f, loop: true);
                var t = c.Track("");
                t.Linear = true;
                for (int i = 0; i <= 4; i++) t.Euler(i, new Vector3(0, 90 * i, 0));
                return c;
            });
    });

    static (Mesh Mesh, Material Cap) SliceLook(SliceStyle style) => style switch
    {
        SliceStyle.Crystal => (Shared("slice_crystal", () =>
        {
            var g = PropMeshes.Gem(0.36f, 0.5f, 0.62f, 6);
            var cols = new Color[g.Vertices.Length];
            for (int i = 0; i < cols.Length; i++) cols[i] = (i / 3) % 2 == 0 ? Color.Hex("#B46CFF") : Color.Hex("#7FD6FF");
            g.Colors = cols;
            return PropMeshes.Bake(g, new Vector3(0, 0.62f, 0), Quaternion.Identity);
        }), PropPalette.Glow(Color.Hex("#F2E6FF"), 0.6f)),
        SliceStyle.Pumpkin => (Shared("slice_pumpkin", () =>
        {
            var body = MeshFactory.Sphere(0.42f, 14, flat: true);
            Stripes(body, Color.Hex("#FF9A1F"), Color.Hex("#F07D0C"), 14);
            return MeshFactory.Merge(
                (body, MeshFactory.Placement(new Vector3(0, 0.34f, 0), Quaternion.Identity, new Vector3(1f, 0.8f, 1f))),
                (PropMeshes.Tint(MeshFactory.Cylinder(0.05f, 0.16f, 6, flat: true), Color.Hex("#5E8C31")), MeshFactory.Placement(new Vector3(0, 0.74f, 0), Rotation.Euler(0, 0, 8), Vector3.One)));
        }), PropPalette.Lit(Color.Hex("#FFD27A"))),
        SliceStyle.Dummy => (Shared("slice_dummy", () =>
        {
            var profile = new[]
            {
                new Vector2(0f, 1.42f), new Vector2(0.13f, 1.39f), new Vector2(0.19f, 1.29f), new Vector2(0.17f, 1.16f), new Vector2(0.09f, 1.1f),
                new Vector2(0.26f, 1.04f), new Vector2(0.29f, 0.86f), new Vector2(0.29f, 0.74f), new Vector2(0.25f, 0.5f), new Vector2(0.07f, 0.44f),
                new Vector2(0.07f, 0.05f), new Vector2(0.3f, 0.05f), new Vector2(0.3f, 0f),
            };
            var wood = Color.Hex("#E0A96D"); var dark = Color.Hex("#B9824B"); var red = PropPalette.Red;
            var rings = new[] { wood, wood, wood, dark, wood, red, PropPalette.White, red, wood, dark, dark, dark };
            return PropMeshes.Lathe(profile, 10, rings, "dummy");
        }), PropPalette.Lit(Color.Hex("#F6D7A7"))),
        _ => (Shared("slice_melon", () =>
        {
            var m = MeshFactory.Sphere(0.4f, 16, flat: true);
            Stripes(m, Color.Hex("#2E9E4A"), Color.Hex("#7BD36A"), 16);
            return PropMeshes.Bake(m, new Vector3(0, 0.36f, 0), Rotation.Euler(0, 0, 90), new Vector3(1f, 1.15f, 0.9f));
        }), PropPalette.Lit(Color.Hex("#FF4F64"))),
    };

    /// <summary>Colours a flat-shaded lathe mesh in alternating segments around y.</summary>
    static void Stripes(Mesh m, Color a, Color b, int segments)
    {
        var v = m.Vertices; var t = m.Triangles;
        var cols = new Color[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            float ang = MathF.Atan2(mid.Z, mid.X) / MathF.Tau + 1f;
            int seg = (int)(ang * segments) % segments;
            var c = seg % 2 == 0 ? a : b;
            cols[t[i]] = c; cols[t[i + 1]] = c; cols[t[i + 2]] = c;
        }
        m.Colors = cols;
    }

    // ----- gold box -----

    /// <summary>
    /// A treasure chest with a hinged lid. Tag "box", trigger box around it, <see cref="GoldBoX"/> with the
    /// <see cref="BoxCoin"/> template and its coin spot inside, and an Animator whose bool "open" swings the lid
    /// open. Children: "Chest", "Lid" (the hinge), "CoinSpot".
    /// </summary>
    public static Template GoldBox() => new("GoldBox", root =>
    {
        root.Tag = BoxTag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.0f, 0.9f, 0.76f);
        box.Center = new Vector3(0, 0.45f, 0);
        box.IsTrigger = true;
        var chest = Child(root, "Chest", Vector3.Zero);
        chest.AddComponent<MeshRenderer>().Draw(ChestMesh, PropPalette.Painted);
        var lid = Child(root, "Lid", new Vector3(0, 0.52f, 0.31f));
        var lidMesh = Child(lid, "LidMesh", Vector3.Zero);
        lidMesh.AddComponent<MeshRenderer>().Draw(LidMesh, PropPalette.Painted);
        var spot = Child(root, "CoinSpot", new Vector3(0, 0.12f, 0));
        var inner = Child(root, "Shine", new Vector3(0, 0.42f, 0));
        inner.AddComponent<MeshRenderer>().Draw(Shared("chest_shine", () => MeshFactory.Cube(new Vector3(0.74f, 0.02f, 0.48f))), PropPalette.Glow(PropPalette.Gold, 0.9f));
        var shadow = Child(root, "Shadow", new Vector3(0, 0.012f, 0));
        shadow.Transform.LocalScale = new Vector3(1.4f, 1f, 1.1f);
        shadow.AddComponent<MeshRenderer>().Draw(FigureRig.BlobShadow, PropPalette.Clear(new Color(0.1f, 0.12f, 0.2f, 0.22f)));

        var anim = root.AddComponent<Animator>();
        anim.Controller = Shared("gold_box_ctl", () =>
        {
            var closed = new AnimationClip("closed", 2f, loop: true);
            closed.Track("Lid").Euler(0f, Vector3.Zero).Euler(1.7f, Vector3.Zero).Euler(1.8f, new Vector3(6, 0, 0)).Euler(2f, Vector3.Zero);
            var open = new AnimationClip("open", 0.5f);
            open.Track("Lid").Euler(0f, Vector3.Zero).Euler(0.22f, new Vector3(125, 0, 0)).Euler(0.36f, new Vector3(100, 0, 0)).Euler(0.5f, new Vector3(110, 0, 0));
            open.Track("Chest").Scale(0f, 1f).Scale(0.1f, new Vector3(1.08f, 0.88f, 1.08f)).Scale(0.28f, new Vector3(0.96f, 1.06f, 0.96f)).Scale(0.5f, 1f);
            var c = new AnimatorController("gold_box");
            c.AddBool("open");
            c.AddState("closed", closed);
            c.AddState("open", open);
            c.AddAnyStateTransition("open", 0.05f).WhenTrue("open");
            c.AddTransition("open", "closed", 0.2f).WhenFalse("open");
            return c;
        });
        var gold = root.AddComponent<GoldBoX>();
        gold.gold_obj = BoxCoinTemplate;
        gold.gold_ins_pos = spot.Transform;
        gold.ani = anim;
    });

    static readonly Template BoxCoinTemplate = BoxCoin();

    /// <summary>The chest (resting on its origin) and its lid (hinged at its origin, the chest's back top edge).</summary>
    internal static (Mesh Chest, Mesh Lid) ChestLook => (ChestMesh, LidMesh);

    static Mesh ChestMesh => Shared("chest", () =>
    {
        var wood = Color.Hex("#B86B34"); var trim = PropPalette.Gold;
        var body = PropMeshes.Tint(PropMeshes.OpenBox(new Vector3(0.9f, 0.5f, 0.62f), 0.07f), wood);
        return MeshFactory.Merge(
            (body, MeshFactory.Placement(new Vector3(0, 0.26f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.94f, 0.06f, 0.66f), 0.015f), trim), MeshFactory.Placement(new Vector3(0, 0.05f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.94f, 0.05f, 0.66f), 0.015f), trim), MeshFactory.Placement(new Vector3(0, 0.49f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.07f, 0.5f, 0.66f), 0.015f), trim), MeshFactory.Placement(new Vector3(0.3f, 0.26f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.07f, 0.5f, 0.66f), 0.015f), trim), MeshFactory.Placement(new Vector3(-0.3f, 0.26f, 0))));
    });

    static Mesh LidMesh => Shared("chest_lid", () =>
    {
        var wood = Color.Hex("#C97A3E"); var trim = PropPalette.Gold;
        var half = Rotation.Euler(0, 0, 90);
        return MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.92f, 0.12f, 0.64f), 0.04f), wood), MeshFactory.Placement(new Vector3(0, 0.06f, -0.32f))),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.3f, 0.9f, 10, flat: true), wood), MeshFactory.Placement(new Vector3(0, 0.1f, -0.32f), half, new Vector3(0.32f, 1f, 1.06f))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.07f, 0.24f, 0.68f), 0.015f), trim), MeshFactory.Placement(new Vector3(0.3f, 0.12f, -0.32f))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.07f, 0.24f, 0.68f), 0.015f), trim), MeshFactory.Placement(new Vector3(-0.3f, 0.12f, -0.32f))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.14f, 0.16f, 0.06f), 0.02f), PropPalette.Yellow), MeshFactory.Placement(new Vector3(0, 0.0f, -0.65f))));
    });

    // ----- torch -----

    /// <summary>
    /// A standing torch the card lights as it flies past. Tag "huoba", trigger sphere at the bowl. Children in
    /// order: 0 "Unlit" (cold coals, hidden on a hit), 1 "Flame" (hidden until hit), 2 "CardFlame" (hidden; a
    /// small flame with a trail that the hit moves onto the card).
    /// </summary>
    public static Template Torch() => new("Torch", root =>
    {
        root.Tag = TorchTag;
        root.AddComponent<MeshRenderer>().Draw(TorchMesh, PropPalette.Painted);
        var col = root.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 1.5f, 0);
        col.Radius = 0.45f;
        col.IsTrigger = true;
        var unlit = Child(root, "Unlit", new Vector3(0, 1.47f, 0));
        unlit.AddComponent<MeshRenderer>().Draw(CoalsMesh, PropPalette.Painted);
        var flame = Child(root, "Flame", new Vector3(0, 1.5f, 0));
        FlameLook(flame, 1f);
        flame.SetActive(false);
        var cardFlame = Child(root, "CardFlame", Vector3.Zero);
        FlameLook(cardFlame, 0.45f);
        cardFlame.SetActive(false);
    });

    static Mesh CoalsMesh => Shared("coals", () => MeshFactory.Merge(
        (PropMeshes.Tint(MeshFactory.Sphere(0.09f, 6, flat: true), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0.06f, 0, 0))),
        (PropMeshes.Tint(MeshFactory.Sphere(0.08f, 6, flat: true), Color.Hex("#55515A")), MeshFactory.Placement(new Vector3(-0.06f, 0.01f, 0.03f))),
        (PropMeshes.Tint(MeshFactory.Sphere(0.07f, 6, flat: true), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0, 0.02f, -0.07f)))));

    /// <summary>
    /// Dresses a torch whose parts are already placed: the stand (bowl top at the stand's origin), the coals, the
    /// standing flame and the small flame that rides on the card.
    /// </summary>
    internal static void TorchLook(GameObject stand, GameObject coals, GameObject flame, GameObject cardFlame)
    {
        var body = Child(stand, "Stand", new Vector3(0, -1.55f, 0));
        body.AddComponent<MeshRenderer>().Draw(TorchMesh, PropPalette.Painted);
        coals.AddComponent<MeshRenderer>().Draw(CoalsMesh, PropPalette.Painted);
        FlameLook(flame, 1f);
        FlameLook(cardFlame, 0.45f);
    }

    static void FlameLook(GameObject go, float size)
    {
        // the size goes on the holder: the flicker clip sets the fire's own scale
        go.Transform.LocalScale = new Vector3(size);
        var body = Child(go, "Fire", Vector3.Zero);
        body.AddComponent<MeshRenderer>().Draw(FlameMesh, PropPalette.Glow(Color.White, 0.9f));
        go.AddComponent<Animator>().Controller = Looping("flame_flicker", () =>
        {
            var c = new AnimationClip("flicker", 0.6f, loop: true);
            c.Track("Fire").Scale(0f, new Vector3(1f, 1f, 1f)).Scale(0.15f, new Vector3(1.08f, 0.9f, 1.08f)).Scale(0.3f, new Vector3(0.94f, 1.12f, 0.94f))
                .Scale(0.45f, new Vector3(1.04f, 0.96f, 1.04f)).Scale(0.6f, new Vector3(1f, 1f, 1f))
                .Euler(0f, new Vector3(0, 0, 0)).Euler(0.3f, new Vector3(0, 40, 4)).Euler(0.6f, new Vector3(0, 0, 0));
            return c;
        });
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone(14f, 0.12f * size);
        ps.StartSpeed = new MinMax(0.6f, 1.4f);
        ps.StartLifetime = new MinMax(0.35f, 0.7f);
        ps.StartSize = new MinMax(0.07f * size + 0.03f, 0.16f * size + 0.04f);
        ps.StartColorA = Color.Hex("#FFE066");
        ps.StartColorB = Color.Hex("#FF7A2F");
        ps.ColorOverLifeStart = Color.White;
        ps.ColorOverLifeEnd = Color.Hex("#FF3D1F").WithAlpha(0f);
        ps.SizeOverLifeEnd = 0.3f;
        ps.Emission.RateOverTime = 26f;
        ps.Look = ParticleLook.Glow;
        ps.Additive = true;
        ps.MaxParticles = 60;
    }

    static Mesh FlameMesh => Shared("flame", () =>
    {
        // a teardrop: pointed tip, round belly, flat-shaded
        var drop = new[] { new Vector2(0f, 0.62f), new Vector2(0.07f, 0.44f), new Vector2(0.15f, 0.26f), new Vector2(0.19f, 0.12f), new Vector2(0.16f, 0.02f), new Vector2(0f, -0.04f) };
        Mesh Drop(Color c) => PropMeshes.Lathe(drop, 7, new[] { c }, "flame");
        return MeshFactory.Merge(
            (Drop(Color.Hex("#FF5A1F")), MeshFactory.Placement(Vector3.Zero)),
            (Drop(Color.Hex("#FFA62B")), MeshFactory.Placement(new Vector3(0.01f, 0.0f, -0.05f), Rotation.Euler(0, 25, 0), new Vector3(0.7f, 0.72f, 0.7f))),
            (Drop(Color.Hex("#FFF1A0")), MeshFactory.Placement(new Vector3(0, -0.01f, -0.09f), Rotation.Euler(0, 10, 0), new Vector3(0.4f, 0.45f, 0.4f))));
    });

    static Mesh TorchMesh => Shared("torch", () =>
    {
        var bowl = PropMeshes.Lathe(new[] { new Vector2(0.2f, 1.55f), new Vector2(0.24f, 1.5f), new Vector2(0.16f, 1.36f), new Vector2(0.07f, 1.3f) }, 9,
            new[] { Color.Hex("#7A7F8C"), Color.Hex("#5E6370"), Color.Hex("#5E6370") });
        return MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cylinder(0.05f, 1.32f, 7, flat: true), PropPalette.DarkWood), MeshFactory.Placement(new Vector3(0, 0.66f, 0))),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.07f, 0.08f, 7, flat: true), PropPalette.Gold), MeshFactory.Placement(new Vector3(0, 1.12f, 0))),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.2f, 0.08f, 9, flat: true), Color.Hex("#6B6F7A")), MeshFactory.Placement(new Vector3(0, 0.04f, 0))),
            (bowl, Matrix4x4.Identity));
    });

    // ----- cash machine -----

    /// <summary>Height of the cash machine's aim point (its hit face) above the ground.</summary>
    public const float AtmAimHeight = 1.1f;

    /// <summary>
    /// A cash machine and its card slot as one pair under a holder: child "Atm" (tag "atm", <see cref="Atm_target"/>
    /// with <paramref name="endId"/>, a trigger box, an Animator with int "id": 0 idle, 1 happy, 2 sad) and its
    /// sibling "CardSlot", the slot the card slides into. The Atm's origin is its aim point, 1.1 above the
    /// holder's origin on the ground; its child 0 "Prompt" (the blinking card sign) is destroyed on a hit and
    /// child 1 "AimPoint2" sits 0.8 above it.
    /// </summary>
    public static Template CashMachine(int endId = 0) => new("CashMachine", holder =>
    {
        var atmGo = Child(holder, "Atm", new Vector3(0, AtmAimHeight, 0));
        var slot = Child(holder, "CardSlot", new Vector3(0, AtmAimHeight - 0.2f, -0.4f));
        slot.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        BuildAtm(atmGo, slot.Transform, endId);
    });

    static void BuildAtm(GameObject atm, Transform slot, int endId)
    {
        atm.Tag = AtmTag;
        var box = atm.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.0f, 1.9f, 0.8f);
        box.Center = new Vector3(0, -0.15f, 0);
        box.IsTrigger = true;

        var prompt = Child(atm, "Prompt", new Vector3(0, -0.03f, -0.55f));
        prompt.AddComponent<MeshRenderer>().Draw(Shared("atm_prompt", () => MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cone(0.09f, 0.16f, 4), PropPalette.Yellow), MeshFactory.Placement(new Vector3(0, -0.1f, 0), Rotation.Euler(180, 45, 0), Vector3.One)),
            (PropMeshes.Tint(MeshFactory.RoundedBox(0.26f, 0.18f, 0.03f, 0.03f), PropPalette.Yellow), MeshFactory.Placement(new Vector3(0, 0.08f, 0))))),
            PropPalette.Glow(Color.White, 0.6f));
        prompt.AddComponent<Animator>().Controller = Looping("atm_prompt", () =>
        {
            var c = new AnimationClip("blink", 0.9f, loop: true);
            c.Track("").Position(0f, new Vector3(0, -0.03f, -0.55f)).Position(0.45f, new Vector3(0, -0.09f, -0.55f)).Position(0.9f, new Vector3(0, -0.03f, -0.55f))
                .Scale(0f, 0.8f).Scale(0.45f, 0.9f).Scale(0.9f, 0.8f);
            return c;
        });
        Child(atm, "AimPoint2", new Vector3(0, 0.8f, 0));

        var visual = Child(atm, "Visual", Vector3.Zero);
        var bodyGo = Child(visual, "Body", Vector3.Zero);
        bodyGo.AddComponent<MeshRenderer>().Draw(AtmMesh, PropPalette.Painted);
        var sign = Child(visual, "Sign", new Vector3(0, 0.69f, -0.345f));
        sign.AddComponent<MeshRenderer>().Draw(Shared("atm_sign_quad", () =>
        {
            // turned to read upright from the front, as drawn on screen
            var q = MeshFactory.Quad(0.66f, 0.3f);
            q.Uvs = q.Uvs.Select(u => new Vector2(u.X, 1f - u.Y)).ToArray();
            return q;
        }), Shared("atm_sign_mat", () =>
            new Material("atm_sign", Color.White, PropTextures.AtmSign) { Emission = 0.35f }));
        var idleFace = Child(visual, "ScreenIdle", new Vector3(0, 0.25f, -0.37f));
        idleFace.Transform.LocalRotation = Rotation.Euler(-12, 0, 0);
        idleFace.AddComponent<MeshRenderer>().Draw(ScreenQuad, FaceMaterial(0));
        var smile = Child(visual, "Smile", new Vector3(0, 0.25f, -0.377f));
        smile.Transform.LocalRotation = Rotation.Euler(-12, 0, 0);
        var smileRen = smile.AddComponent<MeshRenderer>().Draw(ScreenQuad, FaceMaterial(1));
        smile.SetActive(false);

        var money = Child(atm, "Money", new Vector3(0, -0.2f, -0.45f));
        var ps = money.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1.2f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(0f, 28).AddBurst(0.35f, 18);
        ps.Shape = ParticleShape.Cone(35f, 0.15f);
        ps.StartSpeed = new MinMax(2.2f, 3.6f);
        ps.StartLifetime = new MinMax(0.9f, 1.4f);
        ps.StartSize = new MinMax(0.12f, 0.2f);
        ps.StartColorA = Color.Hex("#5BD46A");
        ps.StartColorB = Color.Hex("#B8F27C");
        ps.Gravity = 4f;
        ps.Drag = 0.6f;
        ps.Spin = new MinMax(-360f, 360f);
        ps.Look = ParticleLook.Confetti;
        ps.ColorOverLifeEnd = Color.White.WithAlpha(0.2f);
        money.SetActive(false);

        var anim = atm.AddComponent<Animator>();
        anim.Controller = Shared("atm_ctl", () =>
        {
            var idle = new AnimationClip("idle", 2f, loop: true);
            idle.Track("Visual").Scale(0f, 1f).Scale(1f, new Vector3(1.01f, 0.99f, 1.01f)).Scale(2f, 1f);
            var happy = new AnimationClip("happy", 0.8f, loop: true);
            happy.Track("Visual").Scale(0f, 1f).Scale(0.2f, new Vector3(1.07f, 0.92f, 1.07f)).Scale(0.4f, new Vector3(0.96f, 1.06f, 0.96f)).Scale(0.8f, 1f)
                .Position(0f, Vector3.Zero).Position(0.4f, new Vector3(0, 0.06f, 0)).Position(0.8f, Vector3.Zero);
            var sad = new AnimationClip("sad", 0.6f);
            sad.Track("Visual").Euler(0f, Vector3.Zero).Euler(0.1f, new Vector3(0, 0, 5)).Euler(0.2f, new Vector3(0, 0, -5)).Euler(0.3f, new Vector3(0, 0, 4))
                .Euler(0.4f, new Vector3(0, 0, -3)).Euler(0.6f, new Vector3(8, 0, 0));
            var c = new AnimatorController("atm");
            c.AddInt("id");
            c.AddState("idle", idle);
            c.AddState("happy", happy);
            c.AddState("sad", sad);
            c.AddAnyStateTransition("idle", 0.15f).WhenEquals("id", 0);
            c.AddAnyStateTransition("happy", 0.1f).WhenEquals("id", 1);
            c.AddAnyStateTransition("sad", 0.1f).WhenEquals("id", 2);
            return c;
        });

        var t = atm.AddComponent<Atm_target>();
        t.money_ef = ps;
        t.smile = PropTextures.Faces;
        t.smile_ren = smileRen;
        t.card_pos = slot;
        t.ani = anim;
        t.end_id = endId;
    }

    static readonly Vector3 PadCentre = new(0, -0.52f, -0.34f);
    static readonly Quaternion PadTilt = Rotation.Euler(30, 0, 0);

    static Mesh ScreenQuad => Shared("atm_screen", () =>
    {
        // turned to read upright from the front, as drawn on screen
        var q = MeshFactory.Quad(0.5f, 0.36f);
        q.Uvs = q.Uvs.Select(u => new Vector2(u.X, 1f - u.Y)).ToArray();
        return q;
    });

    static Material FaceMaterial(int i) => Shared("atm_face" + i, () =>
        new Material("atm_face" + i, Color.White, PropTextures.Faces[i]) { Shading = ShadingMode.Unlit });

    static Mesh AtmMesh => Shared("atm_body", () =>
    {
        var shell = Color.Hex("#3A86FF"); var light = Color.Hex("#E9F1FF"); var dark = PropPalette.Navy;
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (PropMeshes.ShadeBevel(MeshFactory.Box(new Vector3(0.92f, 1.62f, 0.66f), 0.07f), shell, Color.Hex("#2A6BD6")), MeshFactory.Placement(new Vector3(0, -0.29f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.98f, 0.08f, 0.72f), 0.03f), light), MeshFactory.Placement(new Vector3(0, -1.06f, 0))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.66f, 0.48f, 0.06f), 0.02f), dark), MeshFactory.Placement(new Vector3(0, 0.25f, -0.32f), Rotation.Euler(-12, 0, 0), Vector3.One)),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.56f, 0.07f, 0.08f), 0.015f), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0, -0.2f, -0.33f))),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.5f, 0.3f, 0.1f), 0.02f), light), MeshFactory.Placement(PadCentre, PadTilt, Vector3.One)),
            (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.76f, 0.36f, 0.1f), 0.03f), Color.Hex("#1F5FC4")), MeshFactory.Placement(new Vector3(0, 0.69f, -0.28f))),
        };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                parts.Add((PropMeshes.Tint(MeshFactory.Box(new Vector3(0.1f, 0.06f, 0.04f), 0.01f), x == 2 && y == 2 ? PropPalette.Green : Color.Hex("#9AA5B8")),
                    MeshFactory.Placement(PadCentre + Rotation.Rotate(PadTilt, new Vector3(-0.13f + 0.13f * x, 0.08f - 0.08f * y, -0.06f)), PadTilt, Vector3.One)));
        return MeshFactory.Merge(parts, "atm");
    });

    // ----- shared helpers -----

    static readonly Dictionary<string, object> SharedCache = new();

    /// <summary>One instance per key for the whole process: meshes, materials and controllers are read-only content.</summary>
    static T Shared<T>(string key, Func<T> make) where T : class
    {
        lock (SharedCache)
        {
            if (SharedCache.TryGetValue(key, out var o)) return (T)o;
            var v = make();
            SharedCache[key] = v;
            return v;
        }
    }

    /// <summary>A controller that just loops one clip.</summary>
    static AnimatorController Looping(string key, Func<AnimationClip> clip) => Shared("ctl:" + key, () =>
    {
        var c = new AnimatorController(key);
        c.AddState(key, clip());
        return c;
    });

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
