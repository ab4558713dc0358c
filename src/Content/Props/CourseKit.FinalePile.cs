namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>Edge of one finale box.</summary>
    public const float PileBoxSize = 0.35f;
    const float PileGap = 0.025f;

    /// <summary>
    /// The pile of small boxes the last throw bursts: a stepped mound about <paramref name="width"/> × <paramref name="depth"/>
    /// units, up to <paramref name="height"/> high, centred on its origin on the ground. The root carries
    /// <see cref="Level_end_value"/> (id 0 burst, 1 wave; mat = <paramref name="waveColour"/>). Each box is a direct
    /// child on the layer "Water" with a solid box collider, a renderer, a kinematic Rigidbody and a disabled Animator
    /// that plays a little pop when the wave switches it on. Child 0 "Platform" is the ground slab the boxes land on.
    /// </summary>
    public static Template FinalePile(float width = 3.2f, float depth = 2.4f, float height = 1.1f, int id = 1, Color? waveColour = null) =>
        new("FinalePile", root =>
        {
            var value = root.AddComponent<Level_end_value>();
            value.id = id;
            value.mat = PropPalette.Lit(waveColour ?? PropPalette.Gold, 0.2f);

            var platform = Child(root, "Platform", new Vector3(0, -0.15f, 0));
            var slab = new Vector3(width + 3f, 0.3f, depth + 3f);
            platform.AddComponent<MeshRenderer>().Draw(Shared($"pile_slab:{slab}", () =>
                PropMeshes.ShadeBevel(MeshFactory.Box(slab, 0.12f), Color.Hex("#FFF6E5"), Color.Hex("#F2C6DE"))), PropPalette.Painted);
            platform.AddComponent<BoxCollider>().Size = slab;

            float step = PileBoxSize + PileGap;
            int nx = Math.Max(1, (int)(width / step)), nz = Math.Max(1, (int)(depth / step)), ny = Math.Max(1, (int)(height / step));
            var mesh = Shared("pile_box", () => PropMeshes.ShadeBevel(MeshFactory.Box(new Vector3(PileBoxSize), 0.035f), Color.White, Color.Hex("#E8E8F0")));
            var ctl = PileBoxController;
            int n = 0;
            for (int layer = 0; layer < ny; layer++)
            {
                int cx = nx - 2 * layer, cz = nz - 2 * layer;
                if (cx < 1 || cz < 1) break;
                for (int z = 0; z < cz; z++)
                    for (int x = 0; x < cx; x++)
                    {
                        var at = new Vector3((x - (cx - 1) / 2f) * step, PileBoxSize / 2 + layer * step, (z - (cz - 1) / 2f) * step);
                        var b = Child(root, "Box" + n, at);
                        b.Layer = Layers.Water;
                        b.AddComponent<MeshRenderer>().Draw(mesh, PileColours[(int)(PropMeshes.Hash(x + layer * 3, z, layer) * PileColours.Length)]);
                        b.AddComponent<BoxCollider>().Size = new Vector3(PileBoxSize);
                        var body = b.AddComponent<Rigidbody>();
                        body.IsKinematic = true;
                        body.Mass = 0.4f;
                        var a = b.AddComponent<Animator>();
                        a.Controller = ctl;
                        a.Enabled = false;
                        n++;
                    }
            }
        });

    static Material[] PileColours => Shared("pile_colours", () => new[]
    {
        PropPalette.Lit(Color.Hex("#FF7AA2")), PropPalette.Lit(Color.Hex("#7AD7F0")), PropPalette.Lit(Color.Hex("#B69CFF")),
        PropPalette.Lit(Color.Hex("#FFB86B")), PropPalette.Lit(Color.Hex("#8BE38B")),
    });

    static AnimatorController PileBoxController => Shared("pile_box_ctl", () =>
    {
        var clip = new AnimationClip("pop", 0.45f);
        clip.Track("").Scale(0f, 1f).Scale(0.12f, new Vector3(1.35f, 0.75f, 1.35f)).Scale(0.26f, new Vector3(0.85f, 1.3f, 0.85f)).Scale(0.45f, 1f);
        var c = new AnimatorController("pile_box");
        c.AddState("pop", clip);
        return c;
    });
}
