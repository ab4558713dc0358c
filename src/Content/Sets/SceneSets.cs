namespace CardRelay.Content;

/// <summary>
/// The eight scene sets a level stands in (entries 0 to 7 of the level's scene-set list): 0 meadow, 1 beach,
/// 2 snow, 3 desert, 4 city, 5 candy, 6 night, 7 autumn. A set is ground with the course path along +z, sky and
/// fog (<see cref="SceneLook"/>), the light and background colour (<see cref="Light_set"/>), scenery along both
/// sides merged into a few meshes, and a handful of cheering bystanders. It has no colliders at all, so nothing
/// of it can stop a card, and nothing stands within <see cref="CorridorHalfWidth"/> of the centre line.
/// </summary>
public static class SceneSets
{
    /// <summary>
    /// Create wraps ids by this number, so it has to equal the length of Themes: a ninth theme
    /// could not be reached through Create until this is raised.
    /// </summary>
    public const int Count = 8;
    /// <summary>Half width of the course corridor kept clear of scenery.</summary>
    public const float CorridorHalfWidth = 4f;
    /// <summary>The course runs from <see cref="CourseStart"/> to <see cref="CourseEnd"/> along z.</summary>
    public const float CourseStart = -20f, CourseEnd = 190f;

    /// <summary>The light's intensity that <see cref="Light_set"/> fixes; the set's light colour is scaled up by its inverse.</summary>
    const float SetLightIntensity = 0.3f;

    /// <summary>
    /// Runs parallel to Themes: the same names in the same order, so a change to one list must be
    /// made in the other.
    /// </summary>
    public static readonly string[] Names = { "Meadow", "Beach", "Snow", "Desert", "City", "Candy", "Night", "Autumn" };

    /// <summary>
    /// One set's colours. LightStrength is the brightness wanted in the end, before Create makes up
    /// for the fixed light intensity. Ground and Ground2 are blended in patches, while Path and
    /// PathAlt alternate tile by tile.
    /// </summary>
    sealed record Theme(string Name, Color SkyTop, Color SkyBottom, Color Ambient, Color Light, float LightStrength,
        Color Ground, Color Ground2, Color Path, Color PathAlt, Color Kerb, Color Mountain, Color MountainCap, bool Clouds);

    /// <summary>
    /// The position in this array is the set id. The switch in Scenery and the checks for id 1
    /// (sea) and id 6 (shorter fog) count on this order, so moving a row means changing them too.
    /// WarmInBackground also uses the array as its lock object.
    /// </summary>
    static readonly Theme[] Themes =
    {
        new("Meadow", Color.Hex("#4FB3FF"), Color.Hex("#D8F1FF"), new(0.46f, 0.49f, 0.55f), Color.Hex("#FFF4DF"), 0.72f,
            Color.Hex("#86D96B"), Color.Hex("#6FC95A"), Color.Hex("#EBD39A"), Color.Hex("#E2C888"), PropPalette.White, Color.Hex("#7DBE8B"), PropPalette.White, true),
        new("Beach", Color.Hex("#3FC1FF"), Color.Hex("#E5FAFF"), new(0.47f, 0.5f, 0.55f), Color.Hex("#FFF1D8"), 0.72f,
            Color.Hex("#F7DFA4"), Color.Hex("#F0D18A"), Color.Hex("#D9A66B"), Color.Hex("#CC9860"), PropPalette.Teal, Color.Hex("#7CCFA0"), Color.Hex("#A8E6B8"), true),
        new("Snow", Color.Hex("#7FB8E8"), Color.Hex("#EAF4FF"), new(0.47f, 0.5f, 0.58f), Color.Hex("#F2F6FF"), 0.62f,
            Color.Hex("#EEF4FC"), Color.Hex("#DCE7F4"), Color.Hex("#B5D9F0"), Color.Hex("#A6CFEA"), PropPalette.Red, Color.Hex("#A9BCD6"), PropPalette.White, true),
        new("Desert", Color.Hex("#FF9E5E"), Color.Hex("#FFE2B0"), new(0.5f, 0.45f, 0.44f), Color.Hex("#FFE0B0"), 0.72f,
            Color.Hex("#F2C27B"), Color.Hex("#E8B066"), Color.Hex("#D9955A"), Color.Hex("#CF8A4E"), Color.Hex("#FFF0D0"), Color.Hex("#D98A55"), Color.Hex("#F2B27A"), false),
        new("City", Color.Hex("#5AA9FF"), Color.Hex("#E2EEFF"), new(0.47f, 0.49f, 0.56f), Color.Hex("#FFF6E8"), 0.72f,
            Color.Hex("#9BA7B8"), Color.Hex("#8E9AAC"), Color.Hex("#4B5263"), Color.Hex("#434A5A"), PropPalette.Yellow, Color.Hex("#8FA3BF"), Color.Hex("#C8D4E6"), true),
        new("Candy", Color.Hex("#FF9ED2"), Color.Hex("#FFF0FA"), new(0.5f, 0.46f, 0.52f), Color.Hex("#FFF0F6"), 0.66f,
            Color.Hex("#FFC8E4"), Color.Hex("#FFB5DA"), Color.Hex("#F7BFDB"), Color.Hex("#BDE6F7"), PropPalette.Purple, Color.Hex("#C8A2FF"), PropPalette.White, true),
        new("Night", Color.Hex("#141B47"), Color.Hex("#3B3F8F"), new(0.34f, 0.36f, 0.55f), Color.Hex("#B8C4FF"), 0.6f,
            Color.Hex("#2F5D59"), Color.Hex("#28524F"), Color.Hex("#5A5F86"), Color.Hex("#50557A"), Color.Hex("#FFE08A"), Color.Hex("#27305E"), Color.Hex("#5A64A8"), false),
        new("Autumn", Color.Hex("#6EB6F2"), Color.Hex("#FFE9CF"), new(0.48f, 0.45f, 0.44f), Color.Hex("#FFE6C4"), 0.72f,
            Color.Hex("#C9B45A"), Color.Hex("#B9A24C"), Color.Hex("#E3C48E"), Color.Hex("#D8B77C"), PropPalette.White, Color.Hex("#B07A5A"), Color.Hex("#E8C9A8"), true),
    };

    /// <summary>
    /// Builds set <paramref name="cjId"/> (0 to 7; others wrap) in the current scene as one root object. Its
    /// <see cref="Light_set"/> drives <paramref name="sun"/>, or a light of the set's own when none is given.
    /// Pass <paramref name="active"/> false to build it hidden, ready to be shown.
    /// </summary>
    public static GameObject Create(int cjId, Light? sun = null, bool active = true)
    {
        int id = ((cjId % Count) + Count) % Count;
        var th = Themes[id];
        var root = new GameObject("SceneSet_" + th.Name);
        root.SetActive(false);

        var look = root.AddComponent<SceneLook>();
        look.SkyTop = th.SkyTop;
        look.SkyBottom = th.SkyBottom;
        look.Ambient = th.Ambient;
        look.FogColor = Color.Lerp(th.SkyBottom, th.SkyTop, 0.15f);
        look.FogStart = 40f;
        look.FogEnd = id == 6 ? 120f : 160f;

        if (sun == null)
        {
            var sunGo = Child(root, "Sun");
            sunGo.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
            sun = sunGo.AddComponent<Light>();
        }
        var ls = root.AddComponent<Light_set>();
        ls.light_m = sun;
        float k = th.LightStrength / SetLightIntensity;
        ls.l_col = new Color(th.Light.R * k, th.Light.G * k, th.Light.B * k);
        ls.c_col = th.SkyBottom;

        var (painted, glow, ground, bevelled) = Scenery(id);
        // the ground lies under everything: it receives shadows, and casting its own would only fill the
        // shadow image with depth that shades nothing
        var floor = Child(root, "Ground").AddComponent<MeshRenderer>().Draw(ground, PropPalette.Painted);
        floor.CastShadows = false;
        for (int i = 0; i < painted.Count; i++)
            Child(root, "Scenery" + i).AddComponent<MeshRenderer>().Draw(painted[i], PropPalette.Painted);
        // the bevelled pieces by the course in stretches: each stretch's bevels draw while the camera is near it,
        // its plain copy from there on and always in the shadow image, whose soft edges hide a bevel
        for (int i = 0; i < bevelled.Count; i++)
        {
            var near = Child(root, "Bevelled" + i).AddComponent<MeshRenderer>().Draw(bevelled[i].Near, PropPalette.Painted);
            near.Range = DrawRange.Within(BevelSeen);
            near.CastShadows = false;
            Child(root, "Plain" + i).AddComponent<MeshRenderer>().Draw(bevelled[i].Far, PropPalette.Painted).Range = DrawRange.Beyond(BevelSeen);
        }
        for (int i = 0; i < glow.Count; i++)
            Child(root, "Lights" + i).AddComponent<MeshRenderer>().Draw(glow[i], PropPalette.Glow(Color.White, 0.85f));
        if (id == 1) Sea(root);

        Bystanders(root, id);
        SetLayer(root.Transform, SceneryLayer);
        if (active) root.SetActive(true);
        return root;
    }

    // One gate a set: a level start that needs a set made already never waits for the worker making another.
    static readonly Lazy<Made>[] SceneryCache = Enumerable.Range(0, Themes.Length).Select(id => new Lazy<Made>(() => MakeScenery(id))).ToArray();
    static Task? warming;

    /// <summary>
    /// Makes every set's scenery on a worker thread, once per process, in the order the levels first show them:
    /// no level start then waits for a set (the city takes a tenth of a second), and memory settles early.
    /// </summary>
    public static Task WarmInBackground()
    {
        // The lock makes sure that two callers cannot start two tasks. Later calls get the same
        // task back, whether it is still running or done.
        lock (Themes)
        {
            return warming ??= Task.Run(() =>
            {
                // The sets of levels 1 to 95 come first, then all ids, so that a set none of those
                // levels uses is still made. Distinct drops the repeats.
                var order = Enumerable.Range(1, 95).Select(LevelBuild.SceneSetFor).Concat(Enumerable.Range(0, Themes.Length)).Distinct();
                foreach (int id in order) Scenery(id);
            });
        }
    }

    /// <summary>The set's merged scenery, made once per process: every scene load shows the same meshes.</summary>
    static Made Scenery(int id) => SceneryCache[id].Value;

    /// <summary>A set's merged scenery: painted and self-lit chunks, the ground, and the bevelled stretches with their plain copies.</summary>
    readonly record struct Made(List<Mesh> Painted, List<Mesh> Glow, Mesh Ground, List<(Mesh Near, Mesh Far)> Bevelled);

    /// <summary>
    /// How near the camera must be for a bevel to show: the kerbs' and fences' chamfers, two or three centimetres,
    /// come to about a pixel of a 960-pixel-high view here, and under one beyond.
    /// </summary>
    public const float BevelSeen = 20f;
    /// <summary>Length along the course of one stretch of bevelled pieces.</summary>
    const float Stretch = 16f;

    static Made MakeScenery(int id)
    {
        {
            var th = Themes[id];
            var bag = new PropBag();
            var ground = Ground(bag, th);
            switch (id)
            {
                case 0: Meadow(bag); break;
                case 1: Beach(bag); break;
                case 2: Snow(bag); break;
                case 3: Desert(bag); break;
                case 4: City(bag); break;
                case 5: Candy(bag); break;
                case 6: Night(bag); break;
                default: Autumn(bag); break;
            }
            Backdrop(bag, th, id);
            return new Made(PropMeshes.MergeChunks(bag.Painted, th.Name), PropMeshes.MergeChunks(bag.Glow, th.Name + "_glow"), ground, Stretches(bag, th.Name));
        }
    }

    /// <summary>The bag's bevelled pieces merged by stretch of the course, each beside its plain copy.</summary>
    static List<(Mesh Near, Mesh Far)> Stretches(PropBag bag, string name)
    {
        var made = new List<(Mesh, Mesh)>();
        foreach (var g in bag.Bevelled.GroupBy(b => (int)MathF.Floor(b.Pose.M43 / Stretch)).OrderBy(g => g.Key))
            made.Add((MeshFactory.Merge(g.Select(b => (b.Near, b.Pose)).ToList(), $"{name}_bevelled{g.Key}"),
                MeshFactory.Merge(g.Select(b => (b.Far, b.Pose)).ToList(), $"{name}_plain{g.Key}")));
        return made;
    }

    // ----- ground -----

    /// <summary>The path, its tiles and kerbs into the bag; returns the ground itself, in place.</summary>
    static Mesh Ground(PropBag bag, Theme th)
    {
        const int cells = 30;
        float width = 160f, length = CourseEnd - CourseStart + 80f;
        var plane = MeshFactory.Plane(width, length, cells);
        var cols = new Color[plane.Vertices.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            var p = plane.Vertices[i];
            float n = PropMeshes.Hash((int)MathF.Floor(p.X / 7f), (int)MathF.Floor(p.Z / 7f), 17);
            cols[i] = Color.Lerp(th.Ground, th.Ground2, n);
        }
        plane.Colors = cols;
        var ground = MeshFactory.Merge(new[] { (plane, MeshFactory.Placement(new Vector3(0, -0.02f, (CourseStart + CourseEnd) / 2f))) }, th.Name + "_ground");

        // the course path in alternating tiles, with kerbs on both sides
        var tile = MeshFactory.Cube(new Vector3(5.2f, 0.04f, 2f));
        var tileA = PropMeshes.Tint(tile, th.Path);
        var tileB = PropMeshes.Tint(tile, th.PathAlt);
        var kerbSize = new Vector3(0.3f, 0.12f, 2f);
        var kerb = PropMeshes.Tint(MeshFactory.Box(kerbSize, 0.03f), th.Kerb);
        var kerbB = PropMeshes.Tint(MeshFactory.Box(kerbSize, 0.03f), th.Kerb.Scaled(0.82f));
        var plainKerb = PropMeshes.Tint(MeshFactory.Box(kerbSize), th.Kerb);
        var plainKerbB = PropMeshes.Tint(MeshFactory.Box(kerbSize), th.Kerb.Scaled(0.82f));
        int i2 = 0;
        for (float z = CourseStart; z < CourseEnd; z += 2f, i2++)
        {
            bool even = i2 % 2 == 0;
            bag.Painted.Add((even ? tileA : tileB, MeshFactory.Placement(new Vector3(0, 0f, z + 1f))));
            bag.AddBevelled(even ? kerb : kerbB, even ? plainKerb : plainKerbB, new Vector3(2.75f, 0.04f, z + 1f));
            bag.AddBevelled(even ? kerbB : kerb, even ? plainKerbB : plainKerb, new Vector3(-2.75f, 0.04f, z + 1f));
        }
        return ground;
    }

    /// <summary>Far mountains and clouds, for depth.</summary>
    static void Backdrop(PropBag bag, Theme th, int id)
    {
        var mnt = SetProps.Mountain(th.Mountain, th.MountainCap);
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // With a hash from 0 to 1, the mountains stand 62 to 86 units out, around the ground's
            // side edges at 80, and so help to hide them.
            float x = side * (62f + 24f * PropMeshes.Hash(i, id, 1));
            float z = -10f + i * 14f + 8f * PropMeshes.Hash(i, id, 2);
            float s = 14f + 14f * PropMeshes.Hash(i, id, 3);
            bag.Add(mnt, new Vector3(x, -0.5f, z), 40f * i, new Vector3(s * 1.2f, s, s * 1.2f));
        }
        // These two large mountains close the view beyond the end of the course, at z = 225 and
        // 235.
        bag.Add(mnt, new Vector3(-25f, -0.5f, CourseEnd + 35f), 10f, new Vector3(40f, 26f, 30f));
        bag.Add(mnt, new Vector3(22f, -0.5f, CourseEnd + 45f), 30f, new Vector3(46f, 34f, 34f));
        // Clouds must stay the last step of this method, as themes without them leave here.
        if (!th.Clouds) return;
        for (int i = 0; i < 14; i++)
        {
            float x = (PropMeshes.Hash(i, id, 4) - 0.5f) * 110f;
            float z = 10f + i * 16f;
            bag.AddGlow(SetProps.Cloud, new Vector3(x, 20f + 9f * PropMeshes.Hash(i, id, 5), z), 20f * i, 1.4f + PropMeshes.Hash(i, id, 6));
        }
    }

    // ----- scattering -----

    /// <summary>Calls <paramref name="place"/> for points on both sides of the course, from the corridor edge outwards.</summary>
    static void Scatter(int seed, int count, float near, float far, Action<Vector3, float, float, int> place)
    {
        // The side follows from i: even numbers go left, odd ones right. A callback that picks by
        // i % 2 or i % 4 therefore gives each side its own kinds, while i % 3 mixes them on both
        // sides.
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float u = PropMeshes.Hash(i, seed, 11);
            // Squaring u crowds the points towards the course. With near = 8 and far = 40, u = 0.5
            // gives 8 + 32 * 0.25 = 16, so half of the range of u lands in the first quarter of
            // the band. The value near is for the prop's centre and must leave room for its width.
            float x = side * (near + (far - near) * u * u);
            float z = CourseStart + (CourseEnd - CourseStart + 20f) * PropMeshes.Hash(i, seed, 12);
            // The callback gets the place on the ground, a turn in degrees, a size from 0.75 to
            // 1.25 for hashes from 0 to 1, and the index.
            place(new Vector3(x, 0, z), PropMeshes.Hash(i, seed, 13) * 360f, 0.75f + 0.5f * PropMeshes.Hash(i, seed, 14), i);
        }
    }

    /// <summary>Something every few units along both sides, just outside the corridor.</summary>
    static void Rows(float x, float spacing, Action<Vector3, int> place)
    {
        // Both sides get the same index and z, so the rows mirror each other. Starting half a step
        // in centres the first piece in its own stretch: a spacing of 8 gives z = -16, -8, 0 and
        // so on.
        int i = 0;
        for (float z = CourseStart + spacing / 2; z < CourseEnd; z += spacing, i++)
        {
            place(new Vector3(-x, 0, z), i);
            place(new Vector3(x, 0, z), i);
        }
    }

    static void Meadow(PropBag bag)
    {
        var trees = new[] { SetProps.RoundTree(PropPalette.Leaf, PropPalette.Lime, PropPalette.DarkWood), SetProps.RoundTree(Color.Hex("#5CC46A"), Color.Hex("#8EDB6C"), PropPalette.DarkWood),
            SetProps.PineTree(Color.Hex("#3E9E5A"), Color.Hex("#58B86E"), PropPalette.DarkWood) };
        var bush = SetProps.Bush(Color.Hex("#4DB563"), PropPalette.Pink);
        var rock = SetProps.Rock(PropPalette.Stone);
        var flowers = new[] { SetProps.Flower(PropPalette.Pink), SetProps.Flower(PropPalette.Yellow), SetProps.Flower(PropPalette.White), SetProps.Flower(PropPalette.Purple) };
        Rows(5.2f, 2.2f, (p, i) => bag.AddBevelled(SetProps.Fence(PropPalette.White), SetProps.Fence(PropPalette.White, plain: true), p));
        Scatter(1, 90, 8f, 40f, (p, yaw, s, i) => bag.Add(trees[i % 3], p, yaw, s * 1.2f));
        Scatter(2, 50, 6.2f, 30f, (p, yaw, s, i) => bag.Add(i % 3 == 0 ? rock : bush, p, yaw, s));
        Scatter(3, 140, 4.6f, 20f, (p, yaw, s, i) => bag.Add(flowers[i % 4], p, yaw, s * 1.3f));
    }

    static void Beach(PropBag bag)
    {
        var palm = SetProps.Palm(Color.Hex("#43B96B"), Color.Hex("#B88452"));
        var umbrellas = new[] { SetProps.Umbrella(PropPalette.Red, PropPalette.White), SetProps.Umbrella(PropPalette.Blue, PropPalette.Yellow), SetProps.Umbrella(PropPalette.Teal, PropPalette.White) };
        var rock = SetProps.Rock(Color.Hex("#D6C3A0"));
        // the sea lies to the right; the left side is the beach with palms
        Scatter(4, 70, 7f, 40f, (p, yaw, s, i) => { if (p.X < 0 || p.X < 16f) bag.Add(palm, p, yaw, s * 1.2f); });
        Scatter(5, 40, 6f, 16f, (p, yaw, s, i) => bag.Add(umbrellas[i % 3], p, yaw, s));
        Scatter(6, 30, 6f, 30f, (p, yaw, s, i) => { if (p.X < 14f) bag.Add(rock, p, yaw, s * 0.8f); });
        Rows(5.4f, 9f, (p, i) => bag.Add(SetProps.Bush(Color.Hex("#5CC46A"), PropPalette.Orange), p, i * 40f, 0.7f));
    }

    static void Sea(GameObject root)
    {
        var sea = Child(root, "Sea");
        // The sea is 80 wide around x = 58, so its near edge is at x = 18. At y = 0.05 it covers
        // the sand below it.
        sea.Transform.LocalPosition = new Vector3(58f, 0.05f, (CourseStart + CourseEnd) / 2f);
        sea.AddComponent<MeshRenderer>().Draw(MeshFactory.Plane(80f, CourseEnd - CourseStart + 120f, 4), PropPalette.Lit(Color.Hex("#36C2E0"), 0.25f));
        var foam = Child(root, "Foam");
        // The foam spans x = 17.6 to 19 and lies 0.01 below the sea, so the strip from 17.6 to 18
        // is what shows along the shore.
        foam.Transform.LocalPosition = new Vector3(18.3f, 0.04f, (CourseStart + CourseEnd) / 2f);
        foam.AddComponent<MeshRenderer>().Draw(MeshFactory.Plane(1.4f, CourseEnd - CourseStart + 120f, 2), PropPalette.Lit(Color.Hex("#E8FBFF"), 0.3f));
    }

    static void Snow(PropBag bag)
    {
        var pine = SetProps.PineTree(Color.Hex("#2F8C6A"), PropPalette.White, PropPalette.DarkWood);
        var pine2 = SetProps.PineTree(Color.Hex("#3FA37A"), Color.Hex("#E8F4FF"), PropPalette.DarkWood);
        var mound = SetProps.Dune(Color.Hex("#FFFFFF"));
        var rock = SetProps.Rock(Color.Hex("#C3CFE0"));
        Scatter(7, 100, 7f, 40f, (p, yaw, s, i) => bag.Add(i % 2 == 0 ? pine : pine2, p, yaw, s * 1.3f));
        Scatter(8, 40, 6f, 30f, (p, yaw, s, i) => bag.Add(mound, p, yaw, new Vector3(2.5f * s, 0.8f * s, 2f * s)));
        Scatter(9, 12, 6.5f, 14f, (p, yaw, s, i) => bag.Add(SetProps.Snowman, p, p.X < 0 ? 90f + yaw * 0.1f : -90f - yaw * 0.1f, 1f));
        Scatter(10, 30, 6f, 30f, (p, yaw, s, i) => bag.Add(rock, p, yaw, s));
        Rows(5.3f, 6f, (p, i) => bag.Add(SetProps.LampPost(PropPalette.Red), p, 0, 0.7f));
    }

    static void Desert(PropBag bag)
    {
        var cactus = SetProps.Cactus(Color.Hex("#4FAE5C"));
        var dune = SetProps.Dune(Color.Hex("#EDB772"));
        var rock = SetProps.Rock(Color.Hex("#C98A5E"));
        Scatter(11, 60, 7f, 40f, (p, yaw, s, i) => bag.Add(cactus, p, yaw, s * 1.2f));
        Scatter(12, 40, 10f, 45f, (p, yaw, s, i) => bag.Add(dune, p, yaw, new Vector3(7f * s, 2f * s, 5f * s)));
        Scatter(13, 50, 6f, 35f, (p, yaw, s, i) => bag.Add(rock, p, yaw, s * 1.4f));
        Rows(5.3f, 8f, (p, i) => bag.AddBevelled(SetProps.Fence(Color.Hex("#B07A4A")), SetProps.Fence(Color.Hex("#B07A4A"), plain: true), p));
    }

    static void City(PropBag bag)
    {
        var walls = new[] { Color.Hex("#FFB5A7"), Color.Hex("#A0C4FF"), Color.Hex("#FDFFB6"), Color.Hex("#CAFFBF"), Color.Hex("#E4C1F9"), Color.Hex("#FFD6A5") };
        var window = Color.Hex("#5C7AEA");
        var lamp = SetProps.LampPost(Color.Hex("#3A3D46"));
        Rows(5.2f, 8f, (p, i) =>
        {
            bag.Add(lamp, p, 0f, 0.8f);
            bag.AddGlow(SetProps.LampBulb, p + new Vector3(0, 2.55f, 0), 0f, 0.8f);
        });
        // two rows of buildings on each side, the near row lower so the course stays in view
        for (int row = 0; row < 2; row++)
        {
            float x = row == 0 ? 11f : 19f;
            int i = 0;
            for (float z = CourseStart; z < CourseEnd + 20f; z += 7f, i++)
                foreach (float side in new[] { -1f, 1f })
                {
                    int floors = row == 0 ? 2 + (int)(PropMeshes.Hash(i, row, (int)side) * 3) : 4 + (int)(PropMeshes.Hash(i, row, (int)side + 5) * 5);
                    var b = SetProps.Building(walls[(i + row * 2 + (side > 0 ? 3 : 0)) % walls.Length], Color.Hex("#6D7A92"), window, floors, 5f, 5f);
                    bag.Add(b, new Vector3(side * x, 0, z), 0f);
                }
        }
        var trees = SetProps.RoundTree(PropPalette.Leaf, PropPalette.Lime, PropPalette.DarkWood);
        Rows(7.2f, 14f, (p, i) => bag.Add(trees, p + new Vector3(0, 0, 3.5f), i * 30f, 0.8f));
    }

    static void Candy(PropBag bag)
    {
        var lollies = new[] { SetProps.Lollipop(PropPalette.Pink, PropPalette.White), SetProps.Lollipop(PropPalette.Sky, PropPalette.White), SetProps.Lollipop(PropPalette.Yellow, PropPalette.Red) };
        var gums = new[] { SetProps.Gumdrop(PropPalette.Red), SetProps.Gumdrop(PropPalette.Lime), SetProps.Gumdrop(PropPalette.Purple), SetProps.Gumdrop(PropPalette.Orange) };
        var cups = new[] { SetProps.Cupcake(PropPalette.White, PropPalette.Pink), SetProps.Cupcake(Color.Hex("#FFD6EC"), PropPalette.Sky) };
        Scatter(14, 60, 7f, 40f, (p, yaw, s, i) => bag.Add(lollies[i % 3], p, p.X < 0 ? 90f : -90f, s * 1.3f));
        Scatter(15, 60, 5.5f, 30f, (p, yaw, s, i) => bag.Add(gums[i % 4], p, yaw, s));
        Scatter(16, 30, 8f, 40f, (p, yaw, s, i) => bag.Add(cups[i % 2], p, yaw, s * 1.4f));
        Rows(5.3f, 7f, (p, i) => bag.Add(SetProps.CandyCane, p, p.X < 0 ? 0f : 180f, 0.7f));
    }

    static void Night(PropBag bag)
    {
        var pine = SetProps.PineTree(Color.Hex("#1F5C4F"), Color.Hex("#2C7562"), Color.Hex("#4A3426"));
        var tree = SetProps.RoundTree(Color.Hex("#23675A"), Color.Hex("#2F806E"), Color.Hex("#4A3426"));
        var lamp = SetProps.LampPost(Color.Hex("#2A2E45"));
        Rows(5.2f, 6f, (p, i) =>
        {
            bag.Add(lamp, p, 0f, 0.8f);
            bag.AddGlow(SetProps.LampBulb, p + new Vector3(0, 2.55f, 0), 0f, 1f);
        });
        Scatter(17, 90, 7f, 40f, (p, yaw, s, i) => bag.Add(i % 3 == 0 ? tree : pine, p, yaw, s * 1.3f));
        Scatter(18, 40, 6f, 30f, (p, yaw, s, i) => bag.Add(SetProps.Bush(Color.Hex("#2A6B5A"), Color.Hex("#FFE08A")), p, yaw, s));
        for (int i = 0; i < 70; i++)
        {
            float x = (PropMeshes.Hash(i, 6, 1) - 0.5f) * 200f, y = 25f + 40f * PropMeshes.Hash(i, 6, 2), z = -10f + 260f * PropMeshes.Hash(i, 6, 3);
            bag.AddGlow(SetProps.Star, new Vector3(x, y, z), 0f, 0.5f + PropMeshes.Hash(i, 6, 4));
        }
        bag.AddGlow(SetProps.Moon, new Vector3(-30f, 45f, CourseEnd), 0f, 14f);
    }

    static void Autumn(PropBag bag)
    {
        var trees = new[]
        {
            SetProps.RoundTree(Color.Hex("#F28C28"), Color.Hex("#F7B538"), PropPalette.DarkWood),
            SetProps.RoundTree(Color.Hex("#E2553B"), Color.Hex("#F28C28"), PropPalette.DarkWood),
            SetProps.RoundTree(Color.Hex("#F2C14E"), Color.Hex("#F7DC6F"), PropPalette.DarkWood),
            SetProps.PineTree(Color.Hex("#5B8C51"), Color.Hex("#7BA35F"), PropPalette.DarkWood),
        };
        Rows(5.2f, 2.2f, (p, i) => bag.AddBevelled(SetProps.Fence(Color.Hex("#A8703F")), SetProps.Fence(Color.Hex("#A8703F"), plain: true), p));
        Scatter(19, 90, 8f, 40f, (p, yaw, s, i) => bag.Add(trees[i % 4], p, yaw, s * 1.25f));
        Scatter(20, 26, 6.2f, 20f, (p, yaw, s, i) => bag.Add(SetProps.HayBale, p, yaw, s));
        Scatter(21, 40, 5f, 18f, (p, yaw, s, i) => bag.Add(SetProps.Pumpkin, p, yaw, s * 0.8f));
        Scatter(22, 40, 6f, 30f, (p, yaw, s, i) => bag.Add(SetProps.Bush(Color.Hex("#D9822B"), PropPalette.Red), p, yaw, s));
    }

    // ----- bystanders -----

    /// <summary>Cheering people by the course, facing it.</summary>
    static void Bystanders(GameObject root, int id)
    {
        // Bystanders are objects of their own, made anew for each Create, and are not part of the
        // cached meshes.
        var crowd = Child(root, "Bystanders");
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The base positions are 9 apart and the shift is at most 3, so neighbours in z keep
            // their order and stand at least 6 apart.
            float z = 4f + i * 9f + 3f * PropMeshes.Hash(i, id, 31);
            var p = Child(crowd, "Bystander" + i);
            p.Transform.LocalPosition = new Vector3(side * (5.8f + 0.8f * PropMeshes.Hash(i, id, 32)), 0, z);
            // figures face −z at rest: turn them to face the centre line, a little towards the thrower
            p.Transform.LocalRotation = Rotation.Euler(0, side < 0 ? -70f : 70f, 0);
            // Adding the set id to i varies the figures from set to set, while the third argument
            // runs 1, 0, 2 and repeats.
            CourseKit.BuildBystander(p, i + id, i % 3 == 2 ? 2 : i % 3 == 1 ? 0 : 1, 0.8f + 0.4f * PropMeshes.Hash(i, id, 33));
        }
    }

    /// <summary>Scenery sits on its own layer, out of the aim ray's way.</summary>
    public const int SceneryLayer = 9;

    /// <summary>
    /// Sets the object itself and then everything beneath it, since a layer belongs to a single
    /// object and is not taken over from the parent.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children()) SetLayer(c, layer);
    }

    /// <summary>
    /// Passing false keeps the new object's local placement, so it starts at the parent's origin
    /// and later positions are relative to the set.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
