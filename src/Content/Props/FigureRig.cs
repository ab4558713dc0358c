/*
 * Builds a low-poly person as a tree of jointed objects and makes the looping and one-shot clips
 * that move it. Build takes its part meshes from a cache keyed by look, hangs them on named joints
 * and returns the transforms. The clip methods create an AnimationClip and fill it through Pose,
 * which finds joints by path, so the path constants and the object names in Build have to agree.
 * Meshes are modelled around their joints' pivots, which is what lets a plain rotation swing a
 * limb from the shoulder or hip.
 */
namespace CardRelay.Content;

/// <summary>Colours of a low-poly figure.</summary>
public readonly record struct FigureLook(Color Shirt, Color Pants, Color Skin, Color Hair, Color Shoes)
{
    /// <summary>
    /// Preset picks by position in this array, so inserting or reordering entries changes the look
    /// that an existing index gives.
    /// </summary>
    public static readonly FigureLook[] Presets =
    {
        new(PropPalette.Red, PropPalette.Navy, PropPalette.Skin, Color.Hex("#5B3A29"), PropPalette.White),
        new(PropPalette.Teal, Color.Hex("#3D405B"), Color.Hex("#F2C29B"), Color.Hex("#2B2B2B"), PropPalette.Orange),
        new(PropPalette.Purple, Color.Hex("#2F3E46"), Color.Hex("#E8B48F"), Color.Hex("#F2A541"), PropPalette.White),
        new(PropPalette.Yellow, PropPalette.Blue, Color.Hex("#C68E6A"), Color.Hex("#1E1E24"), PropPalette.Red),
        new(PropPalette.Pink, Color.Hex("#4A4E69"), PropPalette.Skin, Color.Hex("#8C4B2F"), PropPalette.Teal),
        new(PropPalette.Lime, Color.Hex("#5E548E"), Color.Hex("#F6CBA8"), Color.Hex("#C8553D"), PropPalette.Navy),
    };

    /// <summary>
    /// Wraps any index, negatives included, because % keeps the sign in C#. With six presets, 7
    /// gives 1, while -1 gives -1 % 6 = -1, then -1 + 6 = 5, the last entry.
    /// </summary>
    public static FigureLook Preset(int i) => Presets[((i % Presets.Length) + Presets.Length) % Presets.Length];
}

/// <summary>
/// A chunky low-poly person built from primitives, facing −z, feet on its origin, about 1.75 units tall. The
/// joints clips address: "Rig" (whole body), "Rig/Body", "Rig/Body/Head", "Rig/Body/ArmL", "Rig/Body/ArmR",
/// "Rig/LegL", "Rig/LegR"; the hands are "HandL"/"HandR" at the ends of the arms.
/// </summary>
public static class FigureRig
{
    /// <summary>
    /// Each path repeats the names and nesting Build gives the joints below root. Rename or
    /// reparent a joint there without changing its path here and the clips no longer address it.
    /// </summary>
    public const string Rig = "Rig", Body = "Rig/Body", Head = "Rig/Body/Head", ArmL = "Rig/Body/ArmL", ArmR = "Rig/Body/ArmR",
        LegL = "Rig/LegL", LegR = "Rig/LegR";

    /// <summary>
    /// Joint offsets that Build and Meshes share. HipHeight places the body and legs and also the
    /// shoes; ArmLength places the hand joints and the hand spheres. ShoulderHeight is measured
    /// from the body joint, so shoulders sit at 0.78 + 0.5 = 1.28 before scaling.
    /// </summary>
    public const float HipHeight = 0.78f, ShoulderHeight = 0.5f, ArmLength = 0.56f;

    public sealed record Parts(Transform Rig, Transform Body, Transform Head, Transform ArmL, Transform ArmR, Transform HandL, Transform HandR,
        Transform LegL, Transform LegR);

    /// <summary>
    /// Keyed by value: two looks with the same five colours compare equal and get the same array.
    /// The meshes are therefore shared between figures, and editing one in place would change each
    /// figure wearing that look.
    /// </summary>
    static readonly Dictionary<FigureLook, Mesh[]> MeshCache = new();

    /// <summary>Builds the figure under <paramref name="root"/>; with <paramref name="colliders"/> every part gets a solid collider.</summary>
    public static Parts Build(GameObject root, FigureLook look, bool colliders = false, float scale = 1f)
    {
        var m = Meshes(look);
        var rig = Child(root.Transform, "Rig", Vector3.Zero);
        // The scale goes on Rig, not on root, and Pose keys Rig's position and rotation but not
        // its scale. Position keys are in root's units, so a hop of 0.12 is not multiplied by this
        // scale.
        rig.LocalScale = new Vector3(scale);
        var body = Part(rig, "Body", new Vector3(0, HipHeight, 0), m[0]);
        var head = Part(body, "Head", new Vector3(0, 0.74f, 0), m[1]);
        // Left is +x and right is −x. Both arms can use m[2] because that mesh is symmetrical
        // about x = 0; the legs share m[3] for the same reason.
        var armL = Part(body, "ArmL", new Vector3(0.27f, ShoulderHeight, 0), m[2]);
        var armR = Part(body, "ArmR", new Vector3(-0.27f, ShoulderHeight, 0), m[2]);
        // The hand joints are empty attachment points. The visible hand is a sphere inside the arm
        // mesh.
        var handL = Child(armL, "HandL", new Vector3(0, -ArmLength, 0));
        var handR = Child(armR, "HandR", new Vector3(0, -ArmLength, 0));
        // Legs hang from the rig and not from the body, so leaning the body leaves the feet where
        // they are.
        var legL = Part(rig, "LegL", new Vector3(0.115f, HipHeight, 0), m[3]);
        var legR = Part(rig, "LegR", new Vector3(-0.115f, HipHeight, 0), m[3]);
        // Colliders sit on the joint objects and so move with them. Centres are offsets from the
        // pivot: the leg box at −0.39 with height 0.78 runs from the hip down to the ground.
        if (colliders)
        {
            Box(body, new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.62f, 0.38f));
            head.GameObject.AddComponent<SphereCollider>().Radius = 0.26f;
            Box(armL, new Vector3(0, -0.28f, 0), new Vector3(0.17f, 0.6f, 0.17f));
            Box(armR, new Vector3(0, -0.28f, 0), new Vector3(0.17f, 0.6f, 0.17f));
            Box(legL, new Vector3(0, -0.39f, 0), new Vector3(0.2f, 0.78f, 0.22f));
            Box(legR, new Vector3(0, -0.39f, 0), new Vector3(0.2f, 0.78f, 0.22f));
        }
        // Parented to root so that hops keyed on Rig do not lift it off the ground. That also puts
        // it outside the rig's scale, hence its own LocalScale below.
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(root.Transform, false);
        // Raised slightly so the disc does not share a plane with a floor at root's height.
        shadow.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
        shadow.Transform.LocalScale = new Vector3(scale);
        shadow.AddComponent<MeshRenderer>().Draw(BlobShadow, PropPalette.Clear(new Color(0.1f, 0.12f, 0.2f, 0.22f)));
        return new Parts(rig, body, head, armL, armR, handL, handR, legL, legR);
    }

    /// <summary>A soft dark disc laid on the ground under a prop.</summary>
    public static Mesh BlobShadow => blob ??= MeshFactory.Cylinder(0.42f, 0.01f, 16);
    static Mesh? blob;

    /// <summary>The body, head, arm and leg meshes of a look (made once per look): pivots at hip, neck, shoulder and hip.</summary>
    internal static Mesh[] PartMeshes(FigureLook look) => Meshes(look);

    static Mesh[] Meshes(FigureLook l)
    {
        // Held through the whole build, so concurrent callers with the same look get one array and
        // the dictionary is not changed while another thread reads it.
        lock (MeshCache)
        {
            if (MeshCache.TryGetValue(l, out var m)) return m;
            // Colours are baked into the vertices, so a part with several colours is still one
            // mesh drawn with one material.
            var torso = MeshFactory.Merge(
                (PropMeshes.Tint(MeshFactory.Capsule(0.2f, 0.66f, 10), l.Shirt), MeshFactory.Placement(new Vector3(0, 0.3f, 0), Quaternion.Identity, new Vector3(1.2f, 1f, 0.9f))),
                (PropMeshes.Tint(MeshFactory.Cylinder(0.07f, 0.1f, 8), l.Skin), MeshFactory.Placement(new Vector3(0, 0.64f, 0))),
                (PropMeshes.Tint(MeshFactory.Cylinder(0.235f, 0.1f, 10), l.Pants), MeshFactory.Placement(new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(1f, 1f, 0.8f))));
            // The hair sphere is larger than the skull but moved up and back. Its front reaches z
            // = 0.04 − 0.255 × 0.98 ≈ −0.21, behind the skin at −0.24, which leaves the face bare.
            var head = MeshFactory.Merge(
                (PropMeshes.Tint(MeshFactory.Sphere(0.24f, 12), l.Skin), MeshFactory.Placement(Vector3.Zero)),
                (PropMeshes.Tint(MeshFactory.Sphere(0.255f, 12), l.Hair), MeshFactory.Placement(new Vector3(0, 0.06f, 0.04f), Quaternion.Identity, new Vector3(1f, 0.85f, 0.98f))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.035f, 6), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0.08f, 0.0f, -0.215f))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.035f, 6), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(-0.08f, 0.0f, -0.215f))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.04f, 6), Color.Hex("#FF9E9E")), MeshFactory.Placement(new Vector3(0.14f, -0.07f, -0.18f), Quaternion.Identity, new Vector3(1f, 0.6f, 0.5f))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.04f, 6), Color.Hex("#FF9E9E")), MeshFactory.Placement(new Vector3(-0.14f, -0.07f, -0.18f), Quaternion.Identity, new Vector3(1f, 0.6f, 0.5f))));
            var arm = MeshFactory.Merge(
                (PropMeshes.Tint(MeshFactory.Capsule(0.075f, 0.5f, 8), l.Shirt), MeshFactory.Placement(new Vector3(0, -0.22f, 0))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.085f, 8), l.Skin), MeshFactory.Placement(new Vector3(0, -ArmLength + 0.02f, 0))));
            // The shoe is centred at −0.78 + 0.05 = −0.73 and is 0.1 tall, so its sole lies at
            // −0.78, ground level for a leg hung at HipHeight. The −z shift points the toes
            // forwards.
            var leg = MeshFactory.Merge(
                (PropMeshes.Tint(MeshFactory.Capsule(0.095f, 0.74f, 8), l.Pants), MeshFactory.Placement(new Vector3(0, -0.37f, 0))),
                (PropMeshes.Tint(MeshFactory.Box(new Vector3(0.17f, 0.1f, 0.26f), 0.03f), l.Shoes), MeshFactory.Placement(new Vector3(0, -HipHeight + 0.05f, -0.04f))));
            // Build reads this array by index, so the order must stay torso, head, arm, leg.
            m = new[] { torso, head, arm, leg };
            MeshCache[l] = m;
            return m;
        }
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    static Transform Part(Transform parent, string name, Vector3 at, Mesh mesh)
    {
        var t = Child(parent, name, at);
        t.GameObject.AddComponent<MeshRenderer>().Draw(mesh, PropPalette.Painted);
        return t;
    }

    static void Box(Transform t, Vector3 centre, Vector3 size)
    {
        var b = t.GameObject.AddComponent<BoxCollider>();
        b.Center = centre;
        b.Size = size;
    }

    // ----- poses and clips -----

    /// <summary>Arms holding something in front of the chest (the catcher's hoop).</summary>
    public static readonly Vector3 HoldL = new(62, 0, 28), HoldR = new(62, 0, -28);

    /// <summary>Keys one pose of a figure at time <paramref name="t"/>; null joints are left out.</summary>
    public static void Pose(AnimationClip c, float t, Vector3? armL = null, Vector3? armR = null, Vector3? legL = null, Vector3? legR = null,
        Vector3? body = null, Vector3? head = null, Vector3? rigPos = null, Vector3? rigRot = null)
    {
        // Null and zero differ: zero keys the joint back to its rest angle, while null writes no
        // key and leaves the joint to its neighbouring keys. Positive x swings a hanging limb
        // forwards, towards −z.
        if (armL is Vector3 a) c.Track(ArmL).Euler(t, a);
        if (armR is Vector3 b) c.Track(ArmR).Euler(t, b);
        if (legL is Vector3 d) c.Track(LegL).Euler(t, d);
        if (legR is Vector3 e) c.Track(LegR).Euler(t, e);
        if (body is Vector3 f) c.Track(Body).Euler(t, f);
        if (head is Vector3 g) c.Track(Head).Euler(t, g);
        if (rigPos is Vector3 h) c.Track(Rig).Position(t, h);
        if (rigRot is Vector3 i) c.Track(Rig).Euler(t, i);
    }

    /// <summary>Standing and breathing, arms loose (or holding, for the catcher).</summary>
    public static AnimationClip Idle(bool holding)
    {
        var c = new AnimationClip("idle", 2.4f, loop: true);
        // The right side mirrors the left by negating z, here and in the offsets added at 1.2 s.
        var l = holding ? HoldL : new Vector3(0, 0, 8);
        var r = holding ? HoldR : new Vector3(0, 0, -8);
        // The last pose, at 2.4 s, repeats this one so the loop closes without a jump.
        Pose(c, 0f, l, r, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Pose(c, 1.2f, l + new Vector3(4, 0, 3), r + new Vector3(4, 0, -3), body: new Vector3(0, 0, 1.5f), head: new Vector3(-4, 6, 0), rigPos: new Vector3(0, 0.015f, 0));
        Pose(c, 2.4f, l, r, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        return c;
    }

    /// <summary>Bouncing on the spot and waving: "my turn next".</summary>
    public static AnimationClip Ready(bool holding)
    {
        // One loop holds two hops, at 0.2 and 0.6 s, because the legs swap sides between them.
        // Holding affects the left arm alone; the right one keeps waving.
        var c = new AnimationClip("ready", 0.8f, loop: true);
        var l = holding ? HoldL : new Vector3(0, 0, 10);
        Pose(c, 0f, l, new Vector3(0, 0, -150), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -6), Vector3.Zero);
        Pose(c, 0.2f, l + new Vector3(-6, 0, 0), new Vector3(0, 0, -120), new Vector3(-8, 0, 0), new Vector3(8, 0, 0), new Vector3(0, 0, -3), new Vector3(0, 0, 6), new Vector3(0, 0.12f, 0));
        Pose(c, 0.4f, l, new Vector3(0, 0, -150), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -6), Vector3.Zero);
        Pose(c, 0.6f, l + new Vector3(-6, 0, 0), new Vector3(0, 0, -120), new Vector3(8, 0, 0), new Vector3(-8, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 6), new Vector3(0, 0.12f, 0));
        Pose(c, 0.8f, l, new Vector3(0, 0, -150), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -6), Vector3.Zero);
        return c;
    }

    /// <summary>Both arms shoot up with a little jump, then hold: the card is caught overhead.</summary>
    public static AnimationClip Catch()
    {
        // Plays once, starting from the hold pose and ending with the arms still raised. The rig
        // peaks at 0.15 s and dips to −0.04 at 0.35 s, as a landing.
        var c = new AnimationClip("catch", 0.6f);
        Pose(c, 0f, HoldL, HoldR, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Pose(c, 0.15f, new Vector3(0, 0, 175), new Vector3(0, 0, -175), new Vector3(-10, 0, 0), new Vector3(10, 0, 0), new Vector3(8, 0, 0), new Vector3(12, 0, 0), new Vector3(0, 0.22f, 0));
        Pose(c, 0.35f, new Vector3(0, 0, 165), new Vector3(0, 0, -165), Vector3.Zero, Vector3.Zero, new Vector3(4, 0, 0), new Vector3(8, 0, 0), new Vector3(0, -0.04f, 0));
        Pose(c, 0.6f, new Vector3(0, 0, 160), new Vector3(0, 0, -160), Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(-6, 0, 0), Vector3.Zero);
        return c;
    }

    /// <summary>A quick crouch, braced for the incoming throw.</summary>
    public static AnimationClip React()
    {
        var c = new AnimationClip("react", 0.35f);
        Pose(c, 0f, HoldL, HoldR, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        // Lowering the rig keeps the spread feet near the ground: a 0.78 leg swung by 38 degrees
        // reaches down just 0.78 × cos 38° ≈ 0.61, about 0.17 less.
        Pose(c, 0.35f, new Vector3(82, 0, 22), new Vector3(82, 0, -22), new Vector3(-38, 0, 4), new Vector3(34, 0, -4), new Vector3(-14, 0, 0), new Vector3(10, 0, 0), new Vector3(0, -0.17f, 0));
        return c;
    }

    /// <summary>Jumping with both arms up, for cheering bystanders.</summary>
    public static AnimationClip Cheer()
    {
        var c = new AnimationClip("cheer", 0.7f, loop: true);
        Pose(c, 0f, new Vector3(0, 0, 150), new Vector3(0, 0, -150), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        Pose(c, 0.35f, new Vector3(0, 0, 170), new Vector3(0, 0, -170), new Vector3(-12, 0, 0), new Vector3(12, 0, 0), new Vector3(6, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 0.2f, 0));
        Pose(c, 0.7f, new Vector3(0, 0, 150), new Vector3(0, 0, -150), Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        return c;
    }

    /// <summary>Clapping in front of the chest.</summary>
    public static AnimationClip Clap()
    {
        var c = new AnimationClip("clap", 0.5f, loop: true);
        // Legs and rig get no keys in this clip.
        Pose(c, 0f, new Vector3(70, 0, 30), new Vector3(70, 0, -30), body: Vector3.Zero, head: new Vector3(-6, 0, 0));
        Pose(c, 0.25f, new Vector3(75, 0, 6), new Vector3(75, 0, -6), body: new Vector3(-4, 0, 0), head: new Vector3(4, 0, 0));
        Pose(c, 0.5f, new Vector3(70, 0, 30), new Vector3(70, 0, -30), body: Vector3.Zero, head: new Vector3(-6, 0, 0));
        return c;
    }

    /// <summary>
    /// Walking from x = −<paramref name="range"/> to +range and back within <paramref name="period"/> seconds,
    /// turning at each end; with a range of 0 the figure waves on the spot.
    /// </summary>
    public static AnimationClip Walk(float range, float period)
    {
        var c = new AnimationClip(range > 0 ? "walk" : "wave", period, loop: true);
        if (range <= 0f)
        {
            // Beats of about half a second, two at least: a period of 3 gives n = 6, so seven
            // keys, 0.5 s apart, alternating between the two sides.
            int n = Math.Max(2, (int)MathF.Round(period / 0.5f));
            for (int i = 0; i <= n; i++)
            {
                float t = period * i / n;
                bool up = i % 2 == 0;
                Pose(c, t, new Vector3(0, 0, up ? 160 : 125), new Vector3(0, 0, up ? -125 : -160), body: new Vector3(0, 0, up ? 4 : -4),
                    head: new Vector3(0, 0, up ? -8 : 8), rigPos: new Vector3(0, up ? 0f : 0.08f, 0));
            }
            return c;
        }
        // Capping the turn at a tenth of the period keeps it shorter than half, so the keys stay
        // in time order. A period of 4 walks out until 1.75, turns until 2, walks back until 3.75
        // and turns until 4.
        float half = period / 2f, turn = MathF.Min(0.25f, period * 0.1f);
        var rig = c.Track(Rig);
        rig.Position(0f, new Vector3(-range, 0, 0));
        // The equal positions here and at half hold the figure at the end of its path while it
        // turns.
        rig.Position(half - turn, new Vector3(range, 0, 0));
        rig.Position(half, new Vector3(range, 0, 0));
        rig.Position(period - turn, new Vector3(-range, 0, 0));
        rig.Position(period, new Vector3(-range, 0, 0));
        // Gives a steady pace between the ends.
        rig.Linear = true;
        // facing +x on the way out and −x on the way back (the figure faces −z at rest)
        rig.Euler(0f, new Vector3(0, -90, 0)).Euler(half - turn, new Vector3(0, -90, 0)).Euler(half, new Vector3(0, 90, 0))
            .Euler(period - turn, new Vector3(0, 90, 0)).Euler(period, new Vector3(0, -90, 0));
        // Integer division by 2, then times 2, rounds down to an even count, so the last key has
        // the same stride as the first and the loop closes. A period of 3 gives 9, then 8.
        int steps = Math.Max(2, (int)MathF.Round(period / 0.32f) / 2 * 2);
        for (int i = 0; i <= steps; i++)
        {
            float t = period * i / steps;
            float s = i % 2 == 0 ? 28f : -28f;
            // Each arm swings against the leg on its own side, at 0.8 of the angle: 22.4 against
            // 28 degrees. The rig arguments stay null because its track was already keyed above.
            Pose(c, t, new Vector3(-s * 0.8f, 0, 6), new Vector3(s * 0.8f, 0, -6), new Vector3(s, 0, 0), new Vector3(-s, 0, 0), body: new Vector3(0, 0, s * 0.08f));
        }
        return c;
    }
}

/// <summary>
/// Draw returns the renderer it was given, so it can be chained straight onto AddComponent.
/// </summary>
internal static class PropRendererExtensions
{
    /// <summary>Gives a renderer its mesh and material in one call.</summary>
    public static MeshRenderer Draw(this MeshRenderer r, Mesh mesh, Material mat)
    {
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }
}
