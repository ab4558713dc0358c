/*
 * Builds the sliceable props in four styles. SliceLook pairs each style's mesh, resting near its
 * origin, with the material shown on the cut. SliceTarget turns that pair into a complete template
 * with tag, renderer and trigger, while SliceFace rescales the same mesh to a box the level has
 * already placed and leaves the object to its caller. Meshes come from the process-wide Shared
 * cache, so they must not be changed once returned.
 */
namespace CardRelay.Content;

public static partial class CourseKit
{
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
        // Taking the box from the mesh's own bounds keeps the trigger in step when a shape in
        // SliceLook is edited.
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        box.IsTrigger = true;
        if (style == SliceStyle.Crystal)
            root.AddComponent<Animator>().Controller = Looping("crystal_spin", () =>
            {
                var c = new AnimationClip("spin", 4f, loop: true);
                var t = c.Track("");
                // Linear keys hold a steady 90 degrees a second, and the last key, 360 at 4 s,
                // matches the first, so the loop has no jump.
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
            // Lathe gives every facet three vertices of its own, so i / 3 numbers the facets: 0 to
            // 5 above the girdle, 6 to 11 below.
            for (int i = 0; i < cols.Length; i++) cols[i] = (i / 3) % 2 == 0 ? Color.Hex("#B46CFF") : Color.Hex("#7FD6FF");
            g.Colors = cols;
            // The lower point sits at y = -0.62, so this lift brings it to y = 0.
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
            // One colour per ring: 13 profile points make 12 rings, listed from the head down.
            var rings = new[] { wood, wood, wood, dark, wood, red, PropPalette.White, red, wood, dark, dark, dark };
            return PropMeshes.Lathe(profile, 10, rings, "dummy");
        }), PropPalette.Lit(Color.Hex("#F6D7A7"))),
        _ => (Shared("slice_melon", () =>
        {
            var m = MeshFactory.Sphere(0.4f, 16, flat: true);
            // Striped before baking, because Stripes measures angles around y and the quarter turn
            // below lays that axis along x.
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
            // Atan2 over Tau lies in -0.5 to 0.5; adding 1 keeps it positive, since the int cast
            // would otherwise fold both sides of zero into segment 0. With 14 segments, -10
            // degrees gives 13.6, segment 13, and +10 gives 14.4, which wraps to 0. An even count
            // keeps the colours alternating across that seam.
            float ang = MathF.Atan2(mid.Z, mid.X) / MathF.Tau + 1f;
            int seg = (int)(ang * segments) % segments;
            var c = seg % 2 == 0 ? a : b;
            cols[t[i]] = c; cols[t[i + 1]] = c; cols[t[i + 2]] = c;
        }
        m.Colors = cols;
    }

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
            // The tightest axis sets one scale for all three: a 1 x 2 x 1 mesh in a 2 x 2 x 2 box
            // gets k = 1.
            float k = MathF.Min(box.X / b.Size.X, MathF.Min(box.Y / b.Size.Y, box.Z / b.Size.Z));
            // The offset is multiplied by k because the placement scales the vertices before
            // moving them.
            return PropMeshes.Bake(mesh, -b.Center * k, Quaternion.Identity, new Vector3(k));
        });
        return (fitted, style == SliceStyle.Crystal ? PropPalette.Lit(Color.White, 0.25f) : PropPalette.Painted, cap);
    }
}
