/*
 * Builds low-poly scenery as vertex-coloured meshes and gathers placed copies of it for drawing. A
 * typical SetProps builder lines up primitive shapes with P, which pairs a tinted mesh with its
 * pose, merges them into one mesh and keeps the result in a static cache through Get. A caller
 * then puts the returned mesh into a PropBag with a position, yaw and scale; the bag only fills
 * its lists and merges nothing itself. Because the cache hands the same Mesh object to every
 * request with the same key, a returned mesh has to be treated as read-only.
 */
namespace CardRelay.Content;

/// <summary>Static scenery gathered into a few merged meshes: vertex-coloured solids and self-lit parts.</summary>
internal sealed class PropBag
{
    /// <summary>
    /// One mesh can appear here many times under different poses, so whoever merges the list must
    /// apply each matrix to copied vertices and leave the mesh itself alone.
    /// </summary>
    public readonly List<(Mesh, Matrix4x4)> Painted = new();
    public readonly List<(Mesh, Matrix4x4)> Glow = new();

    /// <summary>
    /// Yaw is in degrees. Calls with two or three arguments land here because the other overload
    /// has no defaults; with four, the type of the scale decides between them.
    /// </summary>
    public void Add(Mesh m, Vector3 at, float yaw = 0f, float scale = 1f) =>
        Painted.Add((m, MeshFactory.Placement(at, Rotation.Euler(0, yaw, 0), new Vector3(scale))));

    public void Add(Mesh m, Vector3 at, float yaw, Vector3 scale) =>
        Painted.Add((m, MeshFactory.Placement(at, Rotation.Euler(0, yaw, 0), scale)));

    public void AddGlow(Mesh m, Vector3 at, float yaw = 0f, float scale = 1f) =>
        Glow.Add((m, MeshFactory.Placement(at, Rotation.Euler(0, yaw, 0), new Vector3(scale))));

    /// <summary>Bevelled pieces along the course, each with a plain copy of the same box for where its bevel is too small to see.</summary>
    public readonly List<(Mesh Near, Mesh Far, Matrix4x4 Pose)> Bevelled = new();

    /// <summary>
    /// Both meshes share one pose, so they must be modelled around the same origin. There is no
    /// scale argument: the size has to be built into the meshes, as in the two forms of Fence.
    /// </summary>
    public void AddBevelled(Mesh near, Mesh far, Vector3 at, float yaw = 0f) =>
        Bevelled.Add((near, far, MeshFactory.Placement(at, Rotation.Euler(0, yaw, 0), Vector3.One)));
}

/// <summary>Low-poly scenery pieces, each resting on its origin, made once per colour scheme.</summary>
internal static class SetProps
{
    /// <summary>
    /// Nothing removes an entry, so the cache grows with each new key. Colours and sizes should
    /// come from a small fixed set.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// Keys are shared by all the builders, so each one needs its own prefix; with a common prefix,
    /// one builder could be handed another's mesh.
    /// </summary>
    static Mesh Get(string key, Func<Mesh> make)
    {
        // The lock is held while make runs, so two threads asking for one key cannot both build
        // it, though requests for other keys wait too. If make throws, nothing is stored and the
        // next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>
    /// Scale and euler are nullable because Vector3.One is not a compile-time constant and so
    /// cannot be a default value; null means unscaled or unturned.
    /// </summary>
    static (Mesh, Matrix4x4) P(Mesh m, Color c, Vector3 at, Vector3? scale = null, Vector3? euler = null) =>
        (PropMeshes.Tint(m, c), MeshFactory.Placement(at, Rotation.Euler(euler ?? Vector3.Zero), scale ?? Vector3.One));

    /// <summary>
    /// The radius of 0.5 gives a diameter of 1, so the scale given to P reads directly as the
    /// ball's width, height and depth.
    /// </summary>
    static Mesh Ball(int seg = 7) => MeshFactory.Sphere(0.5f, seg, flat: true);

    /// <summary>
    /// Parts overlap so that no gap shows: the trunk ends at 1.4, while the lowest ball, 1.7 high
    /// around 2.0, starts at 1.15.
    /// </summary>
    public static Mesh RoundTree(Color leaves, Color leaves2, Color trunk) => Get($"rtree{leaves}{leaves2}", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.16f, 1.4f, 6, flat: true), trunk, new Vector3(0, 0.7f, 0)),
        P(Ball(), leaves, new Vector3(0, 2.0f, 0), new Vector3(1.9f, 1.7f, 1.9f)),
        P(Ball(), leaves2, new Vector3(0.45f, 2.55f, 0.2f), new Vector3(1.2f)),
        P(Ball(), leaves, new Vector3(-0.4f, 2.45f, -0.25f), new Vector3(1.1f))));

    /// <summary>
    /// The cones span 0.7 to 2.2, 1.6 to 2.9 and 2.5 to 3.5, each starting inside the one below.
    /// The 20 and 40 degree turns keep their seven-sided edges from lining up.
    /// </summary>
    public static Mesh PineTree(Color needles, Color tips, Color trunk) => Get($"pine{needles}{tips}", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.15f, 0.9f, 6, flat: true), trunk, new Vector3(0, 0.45f, 0)),
        P(MeshFactory.Cone(1.1f, 1.5f, 7), needles, new Vector3(0, 1.45f, 0)),
        P(MeshFactory.Cone(0.85f, 1.3f, 7), needles, new Vector3(0, 2.25f, 0), euler: new Vector3(0, 20, 0)),
        P(MeshFactory.Cone(0.55f, 1.0f, 7), tips, new Vector3(0, 3.0f, 0), euler: new Vector3(0, 40, 0))));

    public static Mesh Palm(Color leaves, Color trunk) => Get($"palm{leaves}", () =>
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        // The trunk bends because x grows with the square of i while y grows evenly: piece 0
        // stands at x 0, piece 5 at x 0.625 and y 3.2, leaning 17.5 degrees. Pieces are 0.62 long
        // but 0.58 apart, which leaves a small overlap to hide the joints.
        for (int i = 0; i < 6; i++)
            parts.Add(P(MeshFactory.Cylinder(0.15f - i * 0.012f, 0.62f, 6, flat: true), i % 2 == 0 ? trunk : trunk.Scaled(0.85f),
                new Vector3(i * i * 0.025f, 0.3f + i * 0.58f, 0), euler: new Vector3(0, 0, -i * 3.5f)));
        var top = new Vector3(0.9f, 3.55f, 0);
        for (int k = 0; k < 6; k++)
        {
            // The right-hand rotation acts first: it tips the cone to 15 degrees below level, then
            // the yaw fans the leaves out in 60 degree steps. In the other order the yaw would
            // only spin each cone about its own axis and all six would point the same way. The z
            // scale of 0.35 flattens the cone into a blade.
            float yaw = k * 60f;
            parts.Add((PropMeshes.Tint(MeshFactory.Cone(0.28f, 1.9f, 4), k % 2 == 0 ? leaves : leaves.Scaled(0.85f)),
                MeshFactory.Placement(top, Rotation.Euler(0, yaw, 0) * Rotation.Euler(0, 0, -105), new Vector3(1f, 1f, 0.35f))));
        }
        // This ball hides the join, as the last trunk piece stops a little short of the crown
        // point.
        parts.Add(P(Ball(6), Color.Hex("#7A4E2D"), top + new Vector3(0, -0.15f, 0), new Vector3(0.45f)));
        return MeshFactory.Merge(parts, "palm");
    });

    /// <summary>
    /// The two capsules turned 90 degrees about z are the elbows: the right one is centred at x
    /// 0.3, between the trunk and the upright arm at 0.45.
    /// </summary>
    public static Mesh Cactus(Color c) => Get($"cactus{c}", () => MeshFactory.Merge(
        P(MeshFactory.Capsule(0.28f, 2.2f, 8), c, new Vector3(0, 1.1f, 0)),
        P(MeshFactory.Capsule(0.17f, 0.8f, 8), c.Scaled(0.92f), new Vector3(0.45f, 1.4f, 0)),
        P(MeshFactory.Capsule(0.16f, 0.5f, 8), c.Scaled(0.92f), new Vector3(0.3f, 1.05f, 0), euler: new Vector3(0, 0, 90)),
        P(MeshFactory.Capsule(0.15f, 0.6f, 8), c.Scaled(0.95f), new Vector3(-0.42f, 1.75f, 0)),
        P(MeshFactory.Capsule(0.14f, 0.42f, 8), c.Scaled(0.95f), new Vector3(-0.28f, 1.5f, 0), euler: new Vector3(0, 0, 90)),
        P(MeshFactory.Sphere(0.09f, 6), PropPalette.Pink, new Vector3(0, 2.25f, 0))));

    /// <summary>
    /// Both lumps reach below the origin, the large one to -0.15, so a rock still meets the ground
    /// where it is slightly uneven.
    /// </summary>
    public static Mesh Rock(Color c) => Get($"rock{c}", () => MeshFactory.Merge(
        P(MeshFactory.Sphere(0.5f, 6, flat: true), c, new Vector3(0, 0.25f, 0), new Vector3(1.4f, 0.8f, 1.1f)),
        P(MeshFactory.Sphere(0.5f, 5, flat: true), c.Scaled(0.9f), new Vector3(0.55f, 0.15f, 0.2f), new Vector3(0.7f, 0.5f, 0.6f))));

    /// <summary>
    /// The flowers sit on the -z side only, so the yaw given at placement decides whether they are
    /// seen.
    /// </summary>
    public static Mesh Bush(Color c, Color flower) => Get($"bush{c}{flower}", () => MeshFactory.Merge(
        P(Ball(), c, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.8f, 1f)),
        P(Ball(), c.Scaled(1.08f), new Vector3(0.45f, 0.3f, 0.1f), new Vector3(0.8f, 0.6f, 0.8f)),
        P(Ball(), c.Scaled(0.94f), new Vector3(-0.42f, 0.28f, -0.1f), new Vector3(0.75f, 0.55f, 0.75f)),
        P(MeshFactory.Sphere(0.07f, 5), flower, new Vector3(0.2f, 0.7f, -0.35f)),
        P(MeshFactory.Sphere(0.07f, 5), flower, new Vector3(-0.3f, 0.55f, -0.4f))));

    /// <summary>Two posts and two rails, bevelled, or with <paramref name="plain"/> square-edged in the same boxes.</summary>
    public static Mesh Fence(Color wood, bool plain = false) => Get($"fence{wood}{plain}", () => MeshFactory.Merge(
        P(MeshFactory.Box(new Vector3(0.12f, 0.8f, 0.12f), plain ? 0f : 0.02f), wood, new Vector3(0, 0.4f, -1f)),
        P(MeshFactory.Box(new Vector3(0.12f, 0.8f, 0.12f), plain ? 0f : 0.02f), wood, new Vector3(0, 0.4f, 1f)),
        P(MeshFactory.Box(new Vector3(0.06f, 0.12f, 2.1f), plain ? 0f : 0.015f), wood.Scaled(1.05f), new Vector3(0, 0.58f, 0)),
        P(MeshFactory.Box(new Vector3(0.06f, 0.12f, 2.1f), plain ? 0f : 0.015f), wood.Scaled(1.05f), new Vector3(0, 0.3f, 0))));

    /// <summary>
    /// The post ends at 3.0 and the shade starts at 3.225, leaving room between them for the bulb.
    /// </summary>
    public static Mesh LampPost(Color pole) => Get($"lamp{pole}", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.07f, 3f, 6, flat: true), pole, new Vector3(0, 1.5f, 0)),
        P(MeshFactory.Cylinder(0.18f, 0.2f, 8, flat: true), pole, new Vector3(0, 0.1f, 0)),
        P(MeshFactory.Cone(0.3f, 0.25f, 8), pole, new Vector3(0, 3.35f, 0))));

    /// <summary>
    /// Kept out of LampPost so it can go in the self-lit list. It is centred on its own origin, so
    /// the caller must add the height of the gap under the shade, about 3.1.
    /// </summary>
    public static Mesh LampBulb => Get("bulb", () => PropMeshes.Tint(MeshFactory.Sphere(0.2f, 8), Color.Hex("#FFF1B8")));

    /// <summary>
    /// All the sizes are part of the key, so each different width, depth or floor count costs one
    /// more cached mesh.
    /// </summary>
    public static Mesh Building(Color wall, Color roof, Color window, int floors, float w, float d) => Get($"bld{wall}{roof}{window}{floors}{w}{d}", () =>
    {
        float fh = 1.2f, h = floors * fh;
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (PropMeshes.ShadeBevel(MeshFactory.Box(new Vector3(w, h, d), 0.08f), wall, wall.Scaled(0.9f)), MeshFactory.Placement(new Vector3(0, h / 2, 0))),
            P(MeshFactory.Box(new Vector3(w + 0.2f, 0.25f, d + 0.2f), 0.05f), roof, new Vector3(0, h + 0.12f, 0)),
        };
        // A column needs about 0.9 of width: w = 4 gives 4 columns, and w = 0.6 would give 0 but
        // is raised to 1, which also keeps the divisions below from dividing by zero.
        int cols = Math.Max(1, (int)(w / 0.9f));
        var pane = MeshFactory.Quad(0.42f, 0.55f);
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < cols; c++)
            {
                // Centres the columns on the wall: with w = 4 and 4 columns, x runs -1.5, -0.5,
                // 0.5, 1.5. The side walls reuse the same count over d, so a depth under about
                // 0.42 per column makes their panes overlap.
                float x = (c - (cols - 1) / 2f) * (w / cols);
                float y = f * fh + fh * 0.55f;
                // panes are single quads just off the walls: a city block has hundreds of them
                float zc = (c - (cols - 1) / 2f) * (d / cols);
                // An unturned pane faces -z, so the other three walls need their own yaw to face
                // outwards. The 0.02 offset keeps panes from flickering against the wall plane.
                parts.Add(P(pane, window, new Vector3(x, y, -d / 2 - 0.02f)));
                parts.Add(P(pane, window, new Vector3(x, y, d / 2 + 0.02f), euler: new Vector3(0, 180, 0)));
                parts.Add(P(pane, window, new Vector3(w / 2 + 0.02f, y, zc), euler: new Vector3(0, -90, 0)));
                parts.Add(P(pane, window, new Vector3(-w / 2 - 0.02f, y, zc), euler: new Vector3(0, 90, 0)));
            }
        return MeshFactory.Merge(parts, "building");
    });

    /// <summary>
    /// A unit cone, meant to be sized by the placement scale. At height 0.64, where the cap begins,
    /// the body is 0.36 in radius; the cap is widened by 2% to 0.367 so that its surface stays just
    /// outside the body's.
    /// </summary>
    public static Mesh Mountain(Color body, Color cap) => Get($"mnt{body}{cap}", () => MeshFactory.Merge(
        P(MeshFactory.Cone(1f, 1f, 7), body, new Vector3(0, 0.5f, 0)),
        P(MeshFactory.Cone(0.36f, 0.36f, 7), cap, new Vector3(0, 0.82f, 0), new Vector3(1.02f, 1f, 1.02f))));

    /// <summary>
    /// Centred on the origin and about 4.4 wide, from -2.2 to 2.2, so it is placed by its middle
    /// and not its base.
    /// </summary>
    public static Mesh Cloud => Get("cloud", () => MeshFactory.Merge(
        P(Ball(8), Color.White, Vector3.Zero, new Vector3(3f, 1.4f, 1.8f)),
        P(Ball(8), Color.White, new Vector3(1.2f, 0.35f, 0.1f), new Vector3(2f, 1.5f, 1.5f)),
        P(Ball(8), Color.White, new Vector3(-1.3f, 0.15f, 0f), new Vector3(1.8f, 1.2f, 1.4f))));

    public static Mesh Umbrella(Color a, Color b) => Get($"umb{a}{b}", () =>
    {
        var canopy = MeshFactory.Cone(1.1f, 0.45f, 8);
        var cols = new Color[canopy.Vertices.Length];
        // Colours change every three vertices: 0 to 2 take a, 3 to 5 take b. This gives
        // whole-coloured facets only while Cone gives each triangle three vertices of its own.
        for (int i = 0; i < cols.Length; i++) cols[i] = (i / 3) % 2 == 0 ? a : b;
        canopy.Colors = cols;
        // The canopy skips P, whose tint would replace the stripes with a single colour.
        return MeshFactory.Merge(
            P(MeshFactory.Cylinder(0.04f, 2.1f, 5), PropPalette.White, new Vector3(0, 1.05f, 0), euler: new Vector3(0, 0, 6)),
            (canopy, MeshFactory.Placement(new Vector3(0.12f, 2.1f, 0), Rotation.Euler(0, 0, 6), Vector3.One)),
            P(MeshFactory.Box(new Vector3(0.7f, 0.06f, 1.6f), 0.02f), b, new Vector3(0.9f, 0.2f, 0.2f)));
    });

    /// <summary>
    /// Faces -z: the nose is tipped that way and its base is sunk into the head, whose surface is
    /// at -0.275 while the cone starts at -0.2.
    /// </summary>
    public static Mesh Snowman => Get("snowman", () => MeshFactory.Merge(
        P(MeshFactory.Sphere(0.5f, 10), Color.White, new Vector3(0, 0.45f, 0), new Vector3(1.1f)),
        P(MeshFactory.Sphere(0.5f, 10), Color.White, new Vector3(0, 1.15f, 0), new Vector3(0.8f)),
        P(MeshFactory.Sphere(0.5f, 10), Color.White, new Vector3(0, 1.7f, 0), new Vector3(0.55f)),
        P(MeshFactory.Cone(0.06f, 0.3f, 6), PropPalette.Orange, new Vector3(0, 1.7f, -0.35f), euler: new Vector3(-90, 0, 0)),
        P(MeshFactory.Cylinder(0.2f, 0.3f, 8), PropPalette.Charcoal, new Vector3(0, 2.05f, 0)),
        P(MeshFactory.Cylinder(0.3f, 0.04f, 8), PropPalette.Charcoal, new Vector3(0, 1.92f, 0)),
        P(MeshFactory.Torus(0.24f, 0.07f, 10, 5), PropPalette.Red, new Vector3(0, 1.45f, 0))));

    /// <summary>
    /// The sweet is turned to face along z. Its rings sit at -0.08 and stand out past the -0.1
    /// face, so the pattern shows from the -z side only.
    /// </summary>
    public static Mesh Lollipop(Color a, Color b) => Get($"lolly{a}{b}", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.06f, 2.2f, 6), PropPalette.White, new Vector3(0, 1.1f, 0)),
        P(MeshFactory.Cylinder(0.7f, 0.2f, 16), a, new Vector3(0, 2.6f, 0), euler: new Vector3(90, 0, 0)),
        P(MeshFactory.Torus(0.45f, 0.1f, 16, 5), b, new Vector3(0, 2.6f, -0.08f), euler: new Vector3(90, 0, 0)),
        P(MeshFactory.Torus(0.2f, 0.08f, 12, 5), b, new Vector3(0, 2.6f, -0.08f), euler: new Vector3(90, 0, 0))));

    public static Mesh CandyCane => Get("cane", () =>
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < 8; i++)
            parts.Add(P(MeshFactory.Cylinder(0.12f, 0.3f, 8), i % 2 == 0 ? PropPalette.Red : PropPalette.White, new Vector3(0, 0.15f + i * 0.3f, 0)));
        for (int k = 0; k < 6; k++)
        {
            // The hook is an arc of radius 0.35 about (0.35, 2.45): k = 0 sits on the stick at x
            // 0, k = 3 is the top at y 2.8, and k = 5 comes down to about (0.65, 2.63). Neighbours
            // are 0.18 apart and 0.26 across, so they join up.
            float a = k * 30f * Mathf.Deg2Rad;
            parts.Add(P(MeshFactory.Sphere(0.13f, 8), k % 2 == 0 ? PropPalette.White : PropPalette.Red, new Vector3(0.35f - MathF.Cos(a) * 0.35f, 2.45f + MathF.Sin(a) * 0.35f, 0)));
        }
        return MeshFactory.Merge(parts, "cane");
    });

    /// <summary>
    /// Most of the lower half is below ground, leaving a dome 0.75 high; the disc has the dome's
    /// radius of 0.6 and forms its foot.
    /// </summary>
    public static Mesh Gumdrop(Color c) => Get($"gum{c}", () => MeshFactory.Merge(
        P(MeshFactory.Sphere(0.5f, 10), c, new Vector3(0, 0.1f, 0), new Vector3(1.2f, 1.3f, 1.2f)),
        P(MeshFactory.Cylinder(0.6f, 0.12f, 10), c.Scaled(0.9f), new Vector3(0, 0.06f, 0))));

    /// <summary>
    /// The cup takes its colour through Lathe and so needs no P. The cream is 0.8 in radius, a
    /// little more than the 0.75 rim, and hides the open top.
    /// </summary>
    public static Mesh Cupcake(Color cream, Color cup) => Get($"cup{cream}{cup}", () => MeshFactory.Merge(
        (PropMeshes.Lathe(new[] { new Vector2(0.75f, 0.8f), new Vector2(0.55f, 0f) }, 10, new[] { cup }), Matrix4x4.Identity),
        P(MeshFactory.Sphere(0.5f, 10, flat: true), cream, new Vector3(0, 0.95f, 0), new Vector3(1.6f, 0.9f, 1.6f)),
        P(MeshFactory.Sphere(0.5f, 8, flat: true), cream.Scaled(0.95f), new Vector3(0, 1.3f, 0), new Vector3(0.9f, 0.7f, 0.9f)),
        P(MeshFactory.Sphere(0.14f, 8), PropPalette.Red, new Vector3(0, 1.62f, 0))));

    /// <summary>
    /// Turned on its side along x. The bands are 0.01 larger in radius than the bale so that they
    /// show on its surface.
    /// </summary>
    public static Mesh HayBale => Get("hay", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.55f, 1.1f, 10, flat: true), Color.Hex("#E8C15A"), new Vector3(0, 0.55f, 0), euler: new Vector3(0, 0, 90)),
        P(MeshFactory.Cylinder(0.56f, 0.08f, 10, flat: true), Color.Hex("#C79A35"), new Vector3(0.25f, 0.55f, 0), euler: new Vector3(0, 0, 90)),
        P(MeshFactory.Cylinder(0.56f, 0.08f, 10, flat: true), Color.Hex("#C79A35"), new Vector3(-0.25f, 0.55f, 0), euler: new Vector3(0, 0, 90))));

    public static Mesh Pumpkin => Get("pumpkin", () => MeshFactory.Merge(
        P(MeshFactory.Sphere(0.5f, 10, flat: true), PropPalette.Orange, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.7f, 1f)),
        P(MeshFactory.Cylinder(0.05f, 0.2f, 5), Color.Hex("#5E8C31"), new Vector3(0, 0.68f, 0))));

    /// <summary>
    /// Centred on the origin, so half of it is buried; placed with a y scale of 4, it rises 2 above
    /// the ground.
    /// </summary>
    public static Mesh Dune(Color c) => Get($"dune{c}", () =>
        PropMeshes.Tint(MeshFactory.Sphere(0.5f, 10, flat: true), c));

    public static Mesh Star => Get("star", () => PropMeshes.Tint(PropMeshes.Gem(0.5f, 0.3f, 0.3f, 4), Color.Hex("#FFF6C8")));

    /// <summary>
    /// Centred, with a diameter of 1, so the placement scale is its size across.
    /// </summary>
    public static Mesh Moon => Get("moon", () => PropMeshes.Tint(MeshFactory.Sphere(0.5f, 14), Color.Hex("#FFF3C4")));

    public static Mesh Flower(Color petals) => Get($"flower{petals}", () => MeshFactory.Merge(
        P(MeshFactory.Cylinder(0.02f, 0.35f, 4), PropPalette.Green, new Vector3(0, 0.17f, 0)),
        P(MeshFactory.Sphere(0.1f, 6, flat: true), petals, new Vector3(0, 0.38f, 0), new Vector3(1.3f, 0.6f, 1.3f)),
        P(MeshFactory.Sphere(0.04f, 5), PropPalette.Yellow, new Vector3(0, 0.42f, 0))));
}
