/*
 * Builds a chest prop whose lid is posed by an Animator. The builder puts a trigger box on the
 * root, hangs separately meshed body and lid on child objects, then hands the coin template, the
 * spawn transform and the Animator to the gold component, so that component needs all three made
 * first. Meshes and the controller come through string-keyed sharing, so a key must change with
 * whatever its factory depends on. The clips find their targets by child name, which ties those
 * names to the tracks.
 */
namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>
    /// A treasure chest with a hinged lid. Tag "box", trigger box around it, <see cref="GoldBoX"/> with the
    /// <see cref="BoxCoin"/> template and its coin spot inside, and an Animator whose bool "open" swings the lid
    /// open. Children: "Chest", "Lid" (the hinge), "CoinSpot".
    /// </summary>
    public static Template GoldBox() => new("GoldBox", root =>
    {
        root.Tag = BoxTag;
        var box = root.AddComponent<BoxCollider>();
        // With its centre at half its height, the trigger spans y 0 to 0.9, enclosing the closed
        // chest, whose lid bands top out at 0.52 + 0.24 = 0.76.
        box.Size = new Vector3(1.0f, 0.9f, 0.76f);
        box.Center = new Vector3(0, 0.45f, 0);
        box.IsTrigger = true;
        var chest = Child(root, "Chest", Vector3.Zero);
        chest.AddComponent<MeshRenderer>().Draw(ChestMesh, PropPalette.Painted);
        // The pivot sits on the body's back edge: the body is 0.62 deep, so its back is at z 0.31,
        // and its top is at 0.26 + 0.25 = 0.51, just under the hinge.
        var lid = Child(root, "Lid", new Vector3(0, 0.52f, 0.31f));
        var lidMesh = Child(lid, "LidMesh", Vector3.Zero);
        lidMesh.AddComponent<MeshRenderer>().Draw(LidMesh, PropPalette.Painted);
        var spot = Child(root, "CoinSpot", new Vector3(0, 0.12f, 0));
        var inner = Child(root, "Shine", new Vector3(0, 0.42f, 0));
        inner.AddComponent<MeshRenderer>().Draw(Shared("chest_shine", () => MeshFactory.Cube(new Vector3(0.74f, 0.02f, 0.48f))), PropPalette.Glow(PropPalette.Gold, 0.9f));
        var shadow = Child(root, "Shadow", new Vector3(0, 0.012f, 0));
        // The blob is stretched wider than deep to follow the chest's footprint, and its small
        // lift keeps it from coinciding with the ground plane.
        shadow.Transform.LocalScale = new Vector3(1.4f, 1f, 1.1f);
        shadow.AddComponent<MeshRenderer>().Draw(FigureRig.BlobShadow, PropPalette.Clear(new Color(0.1f, 0.12f, 0.2f, 0.22f)));

        var anim = root.AddComponent<Animator>();
        anim.Controller = Shared("gold_box_ctl", () =>
        {
            var closed = new AnimationClip("closed", 2f, loop: true);
            // The lid rests for 1.7 s of each 2 s loop, then twitches to 6 degrees and back; equal
            // first and last keys keep the loop seamless.
            closed.Track("Lid").Euler(0f, Vector3.Zero).Euler(1.7f, Vector3.Zero).Euler(1.8f, new Vector3(6, 0, 0)).Euler(2f, Vector3.Zero);
            var open = new AnimationClip("open", 0.5f);
            // The lid overshoots to 125 degrees, rebounds to 100 and settles at 110. Its mesh
            // reaches towards −z from the hinge, so a positive x turn raises the front edge.
            open.Track("Lid").Euler(0f, Vector3.Zero).Euler(0.22f, new Vector3(125, 0, 0)).Euler(0.36f, new Vector3(100, 0, 0)).Euler(0.5f, new Vector3(110, 0, 0));
            // The squash ends at scale 1 because the closed clip has no Chest track to restore it.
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

    /// <summary>
    /// Runs once during the class's static initialisation, so all chests refer to one template, and
    /// an exception in BoxCoin would make the whole class unusable.
    /// </summary>
    static readonly Template BoxCoinTemplate = BoxCoin();

    /// <summary>The chest (resting on its origin) and its lid (hinged at its origin, the chest's back top edge).</summary>
    internal static (Mesh Chest, Mesh Lid) ChestLook => (ChestMesh, LidMesh);

    /// <summary>
    /// The trim is 0.04 larger than the wood in depth, and the horizontal bands also in width, so
    /// it stands 0.02 proud and the faces don't coincide.
    /// </summary>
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

    /// <summary>
    /// Parts are offset to z −0.32 so that the origin stays on the hinge; centring them would make
    /// the lid spin about its middle.
    /// </summary>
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
}
