namespace CardRelay.Content;

/// <summary>
/// The pieces a stage is made of, each built under a stage at a local position: targets, coins, walls, moving
/// obstacles, sliceable targets, animated figures, torches, gold boxes, cash machines, scenery and the finale pile.
/// Hit objects carry the tag the thrown card's hit table reads and a trigger collider sized to their look.
/// </summary>
internal static class StageParts
{
    public const int AimLayer = 3;
    public const int SceneryLayer = 9;

    static readonly Dictionary<string, Material> materials = new();

    static Material Mat(string hex, float emission = 0f)
    {
        lock (materials)
        {
            string key = hex + emission;
            if (!materials.TryGetValue(key, out var m)) materials[key] = m = new Material("m" + hex, Color.Hex(hex)) { Emission = emission };
            return m;
        }
    }

    static GameObject Solid(string name, Transform parent, Vector3 pos, Vector3 size, string? hex, string tag = "Untagged", bool trigger = true)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        // without a colour the box is only its collider, and its look goes on a child
        if (hex != null) go.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(size), Mat(hex));
        var col = go.AddComponent<BoxCollider>();
        col.Size = size;
        col.IsTrigger = trigger;
        return go;
    }

    /// <summary>A confetti target: a round board on a post; it bursts when the card passes.</summary>
    public static GameObject Target(Transform stage, Vector3 p)
    {
        var t = Solid("target", stage, p, new Vector3(0.7f, 0.7f, 0.08f), null, "target");
        var look = Parts.Child("Visual", t.Transform, Vector3.Zero);
        look.Transform.LocalScale = new Vector3(0.8f);
        look.AddComponent<MeshRenderer>().Draw(CourseKit.BullseyeLook(Pick(p, 23, 6)), PropPalette.Painted);
        return t;
    }

    public static GameObject Coin(Transform stage, Vector3 p)
    {
        var c = Solid("coin", stage, p, new Vector3(0.36f, 0.36f, 0.08f), null, "gold");
        c.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var (mesh, mat) = CourseKit.CoinLook;
        var look = Parts.Child("Visual", c.Transform, Vector3.Zero);
        look.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        look.Transform.LocalScale = new Vector3(1.1f);
        look.AddComponent<MeshRenderer>().Draw(mesh, mat);
        return c;
    }

    /// <summary>A steady choice among n for a piece, from where it stands.</summary>
    static int Pick(Vector3 p, int salt, int n) =>
        Math.Min(n - 1, (int)(PropMeshes.Hash((int)MathF.Round(p.X * 4), (int)MathF.Round(p.Z * 4), salt) * n));

    /// <summary>A static wall standing on the ground at p (y lifts its foot): brick, stone or hedge by where it stands.</summary>
    public static GameObject Wall(Transform stage, Vector3 p, Vector3 size)
    {
        var wall = Solid("wall", stage, p + new Vector3(0, size.Y * 0.5f, 0), size, "#8D99AE");
        var styles = new[] { CourseKit.ObstacleStyle.Brick, CourseKit.ObstacleStyle.Stone, CourseKit.ObstacleStyle.Hedge };
        var style = styles[Pick(p, 21, styles.Length)];
        Dress(wall, CourseKit.CentredLook(style, size));
        return wall;
    }

    /// <summary>Gives a sized box its styled look; the collider stays as it was.</summary>
    static void Dress(GameObject box, (Mesh Mesh, Material Material) look) =>
        box.GetComponent<MeshRenderer>()!.Draw(look.Mesh, look.Material);

    /// <summary>
    /// A moving obstacle: child 0 the range marker (its local x and z give the ranges, its turn the swing), child 1
    /// the moving block.
    /// </summary>
    public static GameObject Mover(Transform stage, Vector3 p, int mode, float range, int speed, Vector3 size)
    {
        var root = new GameObject("mover" + mode);
        root.Transform.SetParent(stage, false);
        root.Transform.LocalPosition = p;
        var marker = new GameObject("range");
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = new Vector3(range, 0, mode == 2 ? range * 0.5f : 0f);
        if (mode == 4) marker.Transform.LocalEulerAngles = new Vector3(0, MathF.Min(80f, range * 20f), 0);
        if (mode == 5)
        {
            // The walker turns by setting its moving part to (-90, 0, 0) and (-90, 180, 0): that is its rest pose,
            // and the crate inside is turned back upright.
            var walker = Parts.Child("walker", root.Transform, Vector3.Zero);
            walker.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            var crate = Solid("block", walker.Transform, Vector3.Zero, size, "#EF476F");
            crate.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            Dress(crate, CourseKit.CentredLook(CourseKit.ObstacleStyle.Crate, size, block: true));
        }
        else
        {
            var block = Solid("block", root.Transform, Vector3.Zero, size, "#EF476F");
            Dress(block, CourseKit.CentredLook(CourseKit.ObstacleStyle.Crate, size, block: true));
            if (mode == 4) block.GetComponent<BoxCollider>()!.Center = Vector3.Zero;
        }
        var dd = root.AddComponent<DynamicDisorder>();
        dd.mode = mode;
        dd.speed_move = speed;
        return root;
    }

    /// <summary>A pendulum's block hangs from its pivot, offset so the swing sweeps across the lane.</summary>
    public static GameObject Pendulum(Transform stage, Vector3 p, float swing, int speed, float arm)
    {
        var root = new GameObject("pendulum");
        root.Transform.SetParent(stage, false);
        root.Transform.LocalPosition = p;
        var marker = new GameObject("range");
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalEulerAngles = new Vector3(0, swing, 0);
        var pivot = new GameObject("arm");
        pivot.Transform.SetParent(root.Transform, false);
        var weight = Solid("block", pivot.Transform, new Vector3(0, 0, -arm), new Vector3(0.5f, 1.4f, 0.5f), "#EF476F");
        Dress(weight, CourseKit.CentredLook(CourseKit.ObstacleStyle.Crate, new Vector3(0.5f, 1.4f, 0.5f), block: true));
        Parts.Box("beam", pivot.Transform, new Vector3(0, 0, -arm * 0.5f), new Vector3(0.08f, 0.08f, arm), Color.Hex("#495057"));
        Parts.Box("post", root.Transform, new Vector3(0, -0.9f, 0), new Vector3(0.2f, 1.8f, 0.2f), Color.Hex("#495057"));
        var dd = root.AddComponent<DynamicDisorder>();
        dd.mode = 4;
        dd.speed_move = speed;
        return root;
    }

    /// <summary>A sliceable target ("target3"): a block the card cuts in two, with its cut-face material.</summary>
    public static GameObject Slice(Transform stage, Vector3 p)
    {
        var size = new Vector3(0.6f, 0.9f, 0.6f);
        var s = Solid("slice", stage, p, size, "#06D6A0", "target3");
        var styles = new[] { CourseKit.SliceStyle.Melon, CourseKit.SliceStyle.Dummy, CourseKit.SliceStyle.Crystal, CourseKit.SliceStyle.Pumpkin };
        var (mesh, mat, cap) = CourseKit.SliceFace(styles[Pick(p, 24, styles.Length)], size);
        Dress(s, (mesh, mat));
        s.AddComponent<Obs_Matial>().mat = cap;
        return s;
    }

    /// <summary>
    /// An animated figure ("ppp"): the course kit's person on a heavy floating body, so the thrown card collides with
    /// it physically and the collision handler stops the figure and holds the card. It waves on the spot, or walks
    /// across the course over <paramref name="walk"/> either side. A waving figure collides as one box around all of
    /// its waving, so whether a throw meets it does not hang on the moment the throw is released.
    /// </summary>
    public static GameObject Figure(Transform stage, Vector3 p, float walk = 0f, float period = 4f)
    {
        var fig = EngineObject.Instantiate(CourseKit.AnimatedFigure(walk, period, Pick(p, 22, FigureLook.Presets.Length)), stage);
        fig.Name = "ppp";
        fig.Transform.LocalPosition = p;
        if (walk <= 0f)
        {
            var parts = new List<Collider>();
            fig.GetComponentsInChildren(parts, includeInactive: true);
            foreach (var c in parts) c.Enabled = false;
            var hit = Parts.Child("hitbox", fig.Transform, new Vector3(0, WaveReach.Y * 0.5f, 0));
            hit.AddComponent<BoxCollider>().Size = WaveReach;
        }
        return fig;
    }

    /// <summary>The room a waving figure's arms, head and bob take up: shoulder to raised fingertip either side.</summary>
    static readonly Vector3 WaveReach = new(1.6f, 2.0f, 0.4f);

    /// <summary>A torch ("huoba"): child 0 unlit, child 1 lit (hidden), child 2 the flame that rides on with the card.</summary>
    public static GameObject Torch(Transform stage, Vector3 p)
    {
        var t = Solid("torch", stage, p, new Vector3(0.3f, 0.5f, 0.3f), null, "huoba");
        // children 0 to 2 are what the hit swaps: coals, the standing flame, the flame that rides on with the card
        var unlit = Parts.Child("unlit", t.Transform, new Vector3(0, 0.08f, 0));
        var lit = Parts.Child("lit", t.Transform, new Vector3(0, 0.12f, 0));
        var flame = Parts.Child("flame", t.Transform, new Vector3(0, 0.5f, 0));
        var post = Parts.Child("post", t.Transform, new Vector3(0, 0.1f, 0));
        CourseKit.TorchLook(post, unlit, lit, flame);
        lit.SetActive(false);
        flame.SetActive(false);
        return t;
    }

    static readonly Template coinDrop = new("coin_drop", go =>
    {
        var (mesh, mat) = CourseKit.CoinLook;
        go.AddComponent<MeshRenderer>().Draw(mesh, mat);
    }, scale: new Vector3(0.45f));

    /// <summary>A gold box ("box"): its lid opens when the card sticks in it and it rains coins.</summary>
    public static GameObject GoldBox(Transform stage, Vector3 p, int layer)
    {
        var b = Solid("gold_box", stage, p, new Vector3(0.9f, 0.7f, 0.7f), null, "box");
        b.Layer = layer;
        // the course kit's chest standing on the box's floor, its lid hinged at the back
        var (chest, lidMesh) = CourseKit.ChestLook;
        Parts.Child("chest", b.Transform, new Vector3(0, -0.35f, 0)).AddComponent<MeshRenderer>().Draw(chest, PropPalette.Painted);
        var lid = Parts.Child("lid", b.Transform, new Vector3(0, 0.17f, 0.31f));
        Parts.Child("mesh", lid.Transform, Vector3.Zero).AddComponent<MeshRenderer>().Draw(lidMesh, PropPalette.Painted);
        var open = new AnimationClip("open", 0.4f);
        open.Track("lid").Euler(0, Vector3.Zero).Euler(0.25f, new Vector3(120, 0, 0)).Euler(0.4f, new Vector3(105, 0, 0));
        var shut = new AnimationClip("shut", 1f, loop: true);
        shut.Track("lid").Euler(0, Vector3.Zero).Euler(1f, Vector3.Zero);
        var c = new AnimatorController("gold_box").AddBool("open");
        c.AddState("shut", shut);
        c.AddState("open", open);
        c.DefaultState = "shut";
        c.AddTransition("shut", "open", 0.05f).WhenTrue("open");
        var anim = b.AddComponent<Animator>();
        anim.Controller = c;
        var spout = Parts.Child("coins", b.Transform, new Vector3(0, 0.8f, 0));
        var gb = b.AddComponent<GoldBoX>();
        gb.gold_obj = coinDrop;
        gb.gold_ins_pos = spout.Transform;
        gb.ani = anim;
        _ = lid;
        return b;
    }

    /// <summary>
    /// A cash machine ("atm"): the course kit's machine standing on the ground under the catalogue's point, with its
    /// card slot, money burst and happy and sad faces. Returns the tagged machine itself (the gallery aims at it).
    /// </summary>
    public static GameObject CashMachine(Transform stage, Vector3 p, int endId, int layer)
    {
        var holder = EngineObject.Instantiate(CourseKit.CashMachine(endId), stage);
        holder.Name = "atm_set";
        holder.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        var atm = holder.Transform.Find("Atm")!.GameObject;
        atm.Layer = layer;
        return atm;
    }

    /// <summary>Scenery without colliders, on its own layer so the gallery's aim ray passes it.</summary>
    public static GameObject Deco(Transform stage, Vector3 p, string kind)
    {
        var d = Parts.Child("deco_" + kind, stage, p);
        d.Layer = SceneryLayer;
        var (mesh, scale) = kind switch
        {
            "tree" => (SetProps.RoundTree(PropPalette.Leaf, PropPalette.Lime, PropPalette.DarkWood), 0.72f),
            "cone" => (TrafficCone, 1f),
            _ => (SetProps.Rock(PropPalette.Stone), 0.6f),
        };
        var look = Parts.Child(kind, d.Transform, Vector3.Zero);
        look.Transform.LocalScale = new Vector3(scale);
        look.Transform.LocalEulerAngles = new Vector3(0, Pick(p, 25, 12) * 30f, 0);
        look.AddComponent<MeshRenderer>().Draw(mesh, PropPalette.Painted);
        var parts = new List<MeshRenderer>();
        d.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts) r.GameObject.Layer = SceneryLayer;
        return d;
    }

    static Mesh? trafficCone;

    /// <summary>An orange road cone with a white band, on a square foot.</summary>
    static Mesh TrafficCone => trafficCone ??= MeshFactory.Merge(
        (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.42f, 0.05f, 0.42f), 0.015f), Color.Hex("#E8590C")), MeshFactory.Placement(new Vector3(0, 0.025f, 0))),
        (PropMeshes.Tint(MeshFactory.Cone(0.17f, 0.58f, 12), Color.Hex("#FB8500")), MeshFactory.Placement(new Vector3(0, 0.34f, 0))),
        (PropMeshes.Tint(MeshFactory.Cylinder(0.1f, 0.08f, 12), PropPalette.White), MeshFactory.Placement(new Vector3(0, 0.3f, 0))));

    /// <summary>The lane the stage is thrown along, on the ground from the throw spot to the catcher.</summary>
    public static void Lane(Transform stage, Vector3 to, string hex)
    {
        var mid = new Vector3(to.X * 0.5f, 0.02f, to.Z * 0.5f);
        float len = MathF.Max(1f, to.Length() + 2f);
        var lane = Parts.Box("lane", stage, mid, new Vector3(2.4f, 0.04f, len), Color.Hex(hex));
        lane.Layer = SceneryLayer;
        lane.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg, 0);
    }

    /// <summary>The wide invisible plane that ends a throw that met nothing.</summary>
    public static void EndPlane(Transform stage, float z, int layer = 0)
    {
        var plane = Parts.Child("end01", stage, new Vector3(0, 5f, z));
        plane.Tag = "end01";
        plane.Layer = layer;
        var col = plane.AddComponent<BoxCollider>();
        col.Size = new Vector3(80f, 40f, 0.4f);
        col.IsTrigger = true;
    }

    static readonly string[] PileColours = { "#FF595E", "#FFCA3A", "#8AC926", "#1982C4", "#6A4C93", "#F15BB5" };

    /// <summary>
    /// The finale pile: small boxes on the "Water" layer under a parent with <see cref="Level_end_value"/>, each with
    /// a collider, a renderer, an animator switched off (the wave switches it on) and a kinematic body.
    /// </summary>
    /// <summary>A bevelled box tied with a ribbon both ways; its colour comes from the material.</summary>
    static Mesh GiftBox(float side)
    {
        lock (materials)
        {
            if (giftBoxes.TryGetValue(side, out var m)) return m;
            var body = PropMeshes.ShadeBevel(MeshFactory.Box(new Vector3(side), side * 0.08f), Color.White.Scaled(0.8f), Color.White.Scaled(0.92f));
            float band = side * 0.22f, over = side * 1.03f;
            m = MeshFactory.Merge(
                (body, Matrix4x4.Identity),
                (PropMeshes.Tint(MeshFactory.Box(new Vector3(band, over, over), side * 0.02f), Color.White), Matrix4x4.Identity),
                (PropMeshes.Tint(MeshFactory.Box(new Vector3(over, over, band), side * 0.02f), Color.White), Matrix4x4.Identity));
            giftBoxes[side] = m;
            return m;
        }
    }

    static readonly Dictionary<float, Mesh> giftBoxes = new();

    public static GameObject Pile(Transform parent, Vector3 p, int nx, int nz, int ny, int id, float box = 0.4f)
    {
        var pile = Parts.Child("pile", parent, p);
        var value = pile.AddComponent<Level_end_value>();
        value.id = id;
        value.mat = Mat("#FFD700", 0.35f);
        var mesh = GiftBox(box * 0.96f);
        var pop = new AnimationClip("pop", 0.6f, loop: true);
        pop.Track("").Scale(0, 1f).Scale(0.3f, 1.25f).Scale(0.6f, 1f);
        var popper = new AnimatorController("pile_box");
        popper.AddState("pop", pop);
        popper.DefaultState = "pop";
        int water = Layers.Water;
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                {
                    var b = new GameObject("box") { Layer = water };
                    b.Transform.SetParent(pile.Transform, false);
                    b.Transform.LocalPosition = new Vector3((x - (nx - 1) * 0.5f) * box, box * 0.5f + y * box, z * box);
                    b.AddComponent<MeshRenderer>().Set(mesh, Mat(PileColours[(x + y + z) % PileColours.Length]));
                    b.AddComponent<BoxCollider>().Size = new Vector3(box, box, box);
                    b.AddComponent<Rigidbody>().IsKinematic = true;
                    var anim = b.AddComponent<Animator>();
                    anim.Controller = popper;
                    anim.Enabled = false;
                }
        return pile;
    }
}
