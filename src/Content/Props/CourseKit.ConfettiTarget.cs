/*
 * Builds the floating bullseye and keeps one merged mesh per colour, which ConfettiTarget and
 * BullseyeLook both get from BullseyeMesh. The trigger sits on the root while the clip moves only
 * "Visual", so the hit area stays put as the board bobs and sways.
 */
namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>Bright target colours, picked by a variant number.</summary>
    static readonly Color[] TargetColours = { PropPalette.Red, PropPalette.Blue, PropPalette.Purple, PropPalette.Teal, PropPalette.Orange, PropPalette.Pink };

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
            // Height and yaw share the same key times, so the board is turned fully to one side at
            // the top of its rise, and equal end keys close the loop.
            c.Track("Visual").Position(0f, Vector3.Zero).Position(0.9f, new Vector3(0, 0.1f, 0)).Position(1.8f, Vector3.Zero)
                .Euler(0f, new Vector3(0, -7, 0)).Euler(0.9f, new Vector3(0, 7, 0)).Euler(1.8f, new Vector3(0, -7, 0));
            return c;
        });
    });

    /// <summary>
    /// Finished meshes by wrapped colour index, read and written only under the lock in
    /// BullseyeMesh. Callers share the entries, so treat them as read-only.
    /// </summary>
    static readonly Dictionary<int, Mesh> Bullseyes = new();

    /// <summary>The bullseye (with its balloons) of a target colour variant, centred on the board.</summary>
    internal static Mesh BullseyeLook(int variant) => BullseyeMesh(variant);

    static Mesh BullseyeMesh(int variant)
    {
        // The lock spans lookup, build and store, so two threads asking for the same colour can't
        // both build it.
        lock (Bullseyes)
        {
            // Wraps any variant into the colour range; the second remainder is needed because C#
            // keeps the sign. With six colours, 7 gives 1 (blue), and −1 gives −1 + 6 = 5 (pink).
            int v = ((variant % TargetColours.Length) + TargetColours.Length) % TargetColours.Length;
            if (Bullseyes.TryGetValue(v, out var m)) return m;
            var ring = TargetColours[v];
            var face = Rotation.Euler(90, 0, 0);
            var parts = new List<(Mesh, Matrix4x4)>();
            float[] radii = { 0.42f, 0.32f, 0.21f, 0.1f };
            // Discs get smaller but thicker, from 0.06 to 0.12, so each stands 0.01 proud of the
            // one before on both faces and stays visible. Even ones are white, odd ones take the
            // variant's colour, so the centre is coloured.
            for (int i = 0; i < radii.Length; i++)
                parts.Add((PropMeshes.Tint(MeshFactory.Cylinder(radii[i], 0.06f + 0.02f * i, 20), i % 2 == 0 ? PropPalette.White : ring),
                    MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
            parts.Add((PropMeshes.Tint(MeshFactory.Torus(0.45f, 0.05f, 24, 6), PropPalette.Gold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
            var balloon = MeshFactory.Sphere(0.15f, 10);
            parts.Add((PropMeshes.Tint(balloon, PropPalette.Pink), MeshFactory.Placement(new Vector3(0.24f, 0.78f, 0.04f), Rotation.Euler(0, 0, -12), new Vector3(1f, 1.18f, 1f))));
            parts.Add((PropMeshes.Tint(balloon, PropPalette.Yellow), MeshFactory.Placement(new Vector3(-0.2f, 0.86f, 0.06f), Rotation.Euler(0, 0, 10), new Vector3(1f, 1.18f, 1f))));
            // One thread mesh serves both balloons; the opposite tilts lead each string from the
            // frame out to its own balloon.
            var thread = PropMeshes.Tint(MeshFactory.Cylinder(0.008f, 0.34f, 4), PropPalette.White);
            parts.Add((thread, MeshFactory.Placement(new Vector3(0.16f, 0.52f, 0.04f), Rotation.Euler(0, 0, -25), Vector3.One)));
            parts.Add((thread, MeshFactory.Placement(new Vector3(-0.12f, 0.56f, 0.05f), Rotation.Euler(0, 0, 22), Vector3.One)));
            m = MeshFactory.Merge(parts, "bullseye");
            Bullseyes[v] = m;
            return m;
        }
    }
}
