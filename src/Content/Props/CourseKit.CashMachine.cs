/*
 * Assembles a cash machine: CashMachine places the machine and its slot side by side, then
 * BuildAtm adds the trigger, the children and the Animator and hands the pieces to Atm_target. The
 * machine's Animator moves only "Visual", so the trigger box and the slot keep still while the
 * machine squashes or shakes. The front faces −z, and positions are measured from the aim point,
 * which puts the ground at y −1.1. Meshes, materials and controllers are requested by key through
 * Shared, so anything that varies must be part of the key.
 */
namespace CardRelay.Content;

public static partial class CourseKit
{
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
        // The slot ends up 0.9 above the ground and 0.4 in front of the machine's centre, level
        // with the charcoal slit in AtmMesh at y −0.2. Move one and the other has to follow.
        var slot = Child(holder, "CardSlot", new Vector3(0, AtmAimHeight - 0.2f, -0.4f));
        slot.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        BuildAtm(atmGo, slot.Transform, endId);
    });

    /// <summary>
    /// Child order matters here: AtmPrompt has to run first and "AimPoint2" has to come second to
    /// get the indices 0 and 1; the visual and the money follow them.
    /// </summary>
    static void BuildAtm(GameObject atm, Transform slot, int endId)
    {
        atm.Tag = AtmTag;
        var box = atm.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.0f, 1.9f, 0.8f);
        // With a height of 1.9 the centre at −0.15 makes the box run from −1.1 to 0.8, which is
        // from the ground to "AimPoint2".
        box.Center = new Vector3(0, -0.15f, 0);
        box.IsTrigger = true;

        AtmPrompt(atm);
        Child(atm, "AimPoint2", new Vector3(0, 0.8f, 0));

        var smileRen = AtmVisual(atm);
        var ps = AtmMoney(atm);
        var anim = atm.AddComponent<Animator>();
        anim.Controller = AtmController;

        var t = atm.AddComponent<Atm_target>();
        t.money_ef = ps;
        // The whole set of faces is handed over, while the renderer beside it starts out with face
        // 1.
        t.smile = PropTextures.Faces;
        t.smile_ren = smileRen;
        t.card_pos = slot;
        t.ani = anim;
        t.end_id = endId;
    }

    /// <summary>Child 0 "Prompt": the blinking card sign, destroyed on a hit.</summary>
    static void AtmPrompt(GameObject atm)
    {
        var prompt = Child(atm, "Prompt", new Vector3(0, -0.03f, -0.55f));
        prompt.AddComponent<MeshRenderer>().Draw(Shared("atm_prompt", () => MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cone(0.09f, 0.16f, 4), PropPalette.Yellow), MeshFactory.Placement(new Vector3(0, -0.1f, 0), Rotation.Euler(180, 45, 0), Vector3.One)),
            (PropMeshes.Tint(MeshFactory.RoundedBox(0.26f, 0.18f, 0.03f, 0.03f), PropPalette.Yellow), MeshFactory.Placement(new Vector3(0, 0.08f, 0))))),
            PropPalette.Glow(Color.White, 0.6f));
        // The prompt has an Animator of its own, so its motion goes on whatever state the machine
        // is in and ends when the prompt is destroyed.
        prompt.AddComponent<Animator>().Controller = Looping("atm_prompt", () =>
        {
            var c = new AnimationClip("blink", 0.9f, loop: true);
            // The empty track path drives the prompt itself, and position keys replace its local
            // position, so they repeat the placement given to Child above. Moving the sign means
            // changing both. The first and last keys are equal so that the loop doesn't jump.
            c.Track("").Position(0f, new Vector3(0, -0.03f, -0.55f)).Position(0.45f, new Vector3(0, -0.09f, -0.55f)).Position(0.9f, new Vector3(0, -0.03f, -0.55f))
                .Scale(0f, 0.8f).Scale(0.45f, 0.9f).Scale(0.9f, 0.8f);
            return c;
        });
    }

    /// <summary>The machine's look under "Visual"; returns the renderer of the smile shown on a hit.</summary>
    static MeshRenderer AtmVisual(GameObject atm)
    {
        var visual = Child(atm, "Visual", Vector3.Zero);
        var bodyGo = Child(visual, "Body", Vector3.Zero);
        bodyGo.AddComponent<MeshRenderer>().Draw(AtmMesh, PropPalette.Painted);
        // The sign panel in AtmMesh ends at z −0.33 (centre −0.28, half depth 0.05), so the quad
        // floats 0.015 in front of it and isn't buried.
        var sign = Child(visual, "Sign", new Vector3(0, 0.69f, -0.345f));
        sign.AddComponent<MeshRenderer>().Draw(Shared("atm_sign_quad", () =>
        {
            // turned to read upright from the front, as drawn on screen
            var q = MeshFactory.Quad(0.66f, 0.3f);
            q.Uvs = q.Uvs.Select(u => new Vector2(u.X, 1f - u.Y)).ToArray();
            return q;
        }), Shared("atm_sign_mat", () =>
            new Material("atm_sign", Color.White, PropTextures.AtmSign) { Emission = 0.35f }));
        // Tilted by the same −12 degrees as the dark screen frame in AtmMesh, so that the picture
        // lies parallel to it.
        var idleFace = Child(visual, "ScreenIdle", new Vector3(0, 0.25f, -0.37f));
        idleFace.Transform.LocalRotation = Rotation.Euler(-12, 0, 0);
        idleFace.AddComponent<MeshRenderer>().Draw(ScreenQuad, FaceMaterial(0));
        // Sits 0.007 nearer the front than the idle face, so once active it covers that face
        // without flickering against it, and the idle face needn't be hidden.
        var smile = Child(visual, "Smile", new Vector3(0, 0.25f, -0.377f));
        smile.Transform.LocalRotation = Rotation.Euler(-12, 0, 0);
        var smileRen = smile.AddComponent<MeshRenderer>().Draw(ScreenQuad, FaceMaterial(1));
        // Only the object is switched off; the renderer is still returned, so showing the smile
        // means activating its GameObject.
        smile.SetActive(false);
        return smileRen;
    }

    /// <summary>The burst of notes a hit sets off, inactive until then.</summary>
    static ParticleSystem AtmMoney(GameObject atm)
    {
        var money = Child(atm, "Money", new Vector3(0, -0.2f, -0.45f));
        var ps = money.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1.2f;
        // No steady stream: notes come only from the two bursts, 28 at once and 18 after 0.35
        // seconds, 46 in all. The duration of 1.2 must stay longer than the second burst's delay.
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
        return ps;
    }

    /// <summary>int "id": 0 idle, 1 happy, 2 sad.</summary>
    static AnimatorController AtmController => Shared("atm_ctl", () =>
    {
        var idle = new AnimationClip("idle", 2f, loop: true);
        // Width grows as height shrinks, so the machine seems to breathe and not to change size.
        idle.Track("Visual").Scale(0f, 1f).Scale(1f, new Vector3(1.01f, 0.99f, 1.01f)).Scale(2f, 1f);
        var happy = new AnimationClip("happy", 0.8f, loop: true);
        happy.Track("Visual").Scale(0f, 1f).Scale(0.2f, new Vector3(1.07f, 0.92f, 1.07f)).Scale(0.4f, new Vector3(0.96f, 1.06f, 0.96f)).Scale(0.8f, 1f)
            .Position(0f, Vector3.Zero).Position(0.4f, new Vector3(0, 0.06f, 0)).Position(0.8f, Vector3.Zero);
        // Plays once, unlike the other two, and its last key is a lean of 8 degrees about x, so
        // the machine finishes bowed and not upright.
        var sad = new AnimationClip("sad", 0.6f);
        sad.Track("Visual").Euler(0f, Vector3.Zero).Euler(0.1f, new Vector3(0, 0, 5)).Euler(0.2f, new Vector3(0, 0, -5)).Euler(0.3f, new Vector3(0, 0, 4))
            .Euler(0.4f, new Vector3(0, 0, -3)).Euler(0.6f, new Vector3(8, 0, 0));
        var c = new AnimatorController("atm");
        c.AddInt("id");
        c.AddState("idle", idle);
        c.AddState("happy", happy);
        c.AddState("sad", sad);
        // Each transition starts from any state, so a hit can interrupt idle at any point in its
        // two-second loop.
        c.AddAnyStateTransition("idle", 0.15f).WhenEquals("id", 0);
        c.AddAnyStateTransition("happy", 0.1f).WhenEquals("id", 1);
        c.AddAnyStateTransition("sad", 0.1f).WhenEquals("id", 2);
        return c;
    });

    /// <summary>
    /// Centre and tilt of the keypad, shared by its panel and its nine keys so that they move
    /// together.
    /// </summary>
    static readonly Vector3 PadCentre = new(0, -0.52f, -0.34f);
    static readonly Quaternion PadTilt = Rotation.Euler(30, 0, 0);

    static Mesh ScreenQuad => Shared("atm_screen", () =>
    {
        // turned to read upright from the front, as drawn on screen
        var q = MeshFactory.Quad(0.5f, 0.36f);
        q.Uvs = q.Uvs.Select(u => new Vector2(u.X, 1f - u.Y)).ToArray();
        return q;
    });

    /// <summary>
    /// The index is part of the key, which keeps the idle face and the smile as separate materials.
    /// Unlit shading keeps the screen equally bright from all sides.
    /// </summary>
    static Material FaceMaterial(int i) => Shared("atm_face" + i, () =>
        new Material("atm_face" + i, Color.White, PropTextures.Faces[i]) { Shading = ShadingMode.Unlit });

    /// <summary>
    /// Merges the machine's fixed parts into one mesh, coloured by tints so that one painted
    /// material serves them all. Shell and base both end at y −1.1: the shell from −0.29 − 0.81,
    /// the base from −1.06 − 0.04. These numbers don't follow AtmAimHeight, so changing that height
    /// means shifting the parts too.
    /// </summary>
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
        // Each key's offset is turned by the pad's tilt before the centre is added, so the grid
        // lies on the sloping face. The panel's front is at −0.05 and a key spans −0.04 to −0.08,
        // so it is sunk 0.01 and stands out 0.03. The green key is x 2, y 2, at offset (0.13,
        // −0.08) in the lowest row.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                parts.Add((PropMeshes.Tint(MeshFactory.Box(new Vector3(0.1f, 0.06f, 0.04f), 0.01f), x == 2 && y == 2 ? PropPalette.Green : Color.Hex("#9AA5B8")),
                    MeshFactory.Placement(PadCentre + Rotation.Rotate(PadTilt, new Vector3(-0.13f + 0.13f * x, 0.08f - 0.08f * y, -0.06f)), PadTilt, Vector3.One)));
        return MeshFactory.Merge(parts, "atm");
    });
}
