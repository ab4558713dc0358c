namespace CardRelay.Content;

public static partial class CourseKit
{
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
}
