namespace CardRelay.Content;

public static partial class CourseKit
{
    // ----- stage-end catcher -----

    /// <summary>Name of the catcher's hand holder, under which it carries a caught card.</summary>
    public const string CardHolderName = "card_pos";

    /// <summary>Where the catcher holds its hoop, relative to its feet.</summary>
    public static readonly Vector3 CatchZoneOffset = new(0f, 1.22f, -0.62f);

    /// <summary>
    /// The stage-end character: a figure facing −z with an Animator on its root whose int "id" plays 0 idle
    /// (the default), 1 catch (arms up), 3 ready (bounce and wave) and 4 react (crouch). It holds a
    /// <see cref="CatchZone"/> as child "CatchZone" in front of its chest, and its right hand carries the holder
    /// "card_pos" (find it with <see cref="FindCardHolder"/>) and child "AimMarker" at the hoop's centre is the
    /// stage's aim marker (<see cref="FindAimMarker"/>; its child 1 one <see cref="AimRadius"/> to the side).
    /// <paramref name="setup"/> runs on the built root
    /// with that holder, for the level to add its own components (the card holder record of the stage).
    /// </summary>
    public static Template Catcher(int look = 0, Action<GameObject, Transform>? setup = null) => new("Catcher", root =>
    {
        var parts = FigureRig.Build(root, FigureLook.Preset(look + 1));
        var holder = Child(parts.HandR.GameObject, CardHolderName, new Vector3(0, -0.06f, -0.04f));
        var zone = Child(root, "CatchZone", CatchZoneOffset);
        BuildCatchZone(zone);
        BuildAimMarker(root, CatchZoneOffset);
        root.AddComponent<Animator>().Controller = CatcherController;
        setup?.Invoke(root, holder.Transform);
    });

    /// <summary>The card holder of a catcher built by <see cref="Catcher"/>, or null.</summary>
    public static Transform? FindCardHolder(GameObject catcher) => FindDeep(catcher.Transform, CardHolderName);

    /// <summary>The aim marker of a catcher built by <see cref="Catcher"/>, or null.</summary>
    public static Transform? FindAimMarker(GameObject catcher) => FindDeep(catcher.Transform, "AimMarker");

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children())
        {
            if (c.GameObject.Name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The catcher's state machine; states "idle", "catch", "ready", "react".</summary>
    public static AnimatorController CatcherController => Shared("catcher_ctl", () =>
    {
        var c = new AnimatorController("catcher");
        c.AddInt("id");
        c.AddState("idle", FigureRig.Idle(holding: true));
        c.AddState("catch", FigureRig.Catch());
        c.AddState("ready", FigureRig.Ready(holding: true));
        c.AddState("react", FigureRig.React());
        c.AddAnyStateTransition("idle", 0.2f).WhenEquals("id", 0);
        c.AddAnyStateTransition("catch", 0.08f).WhenEquals("id", 1);
        c.AddAnyStateTransition("ready", 0.2f).WhenEquals("id", 3);
        c.AddAnyStateTransition("react", 0.1f).WhenEquals("id", 4);
        return c;
    });

    // ----- bystanders -----

    /// <summary>
    /// A bystander for the scenery: a figure with <see cref="Pedestrian"/> playing <paramref name="aniId"/>
    /// (0 idle, 1 cheer, 2 clap) at <paramref name="speed"/>. No colliders.
    /// </summary>
    public static Template Bystander(int look = 0, int aniId = 1, float speed = 1f) => new("Bystander", root => BuildBystander(root, look, aniId, speed));

    internal static void BuildBystander(GameObject root, int look, int aniId, float speed)
    {
        FigureRig.Build(root, FigureLook.Preset(look), scale: 0.9f);
        root.AddComponent<Animator>().Controller = BystanderController;
        var p = root.AddComponent<Pedestrian>();
        p.ani_id = aniId;
        p.ani_speed = speed;
    }

    public static AnimatorController BystanderController => Shared("bystander_ctl", () =>
    {
        var c = new AnimatorController("bystander");
        c.AddInt("id");
        c.AddState("idle", FigureRig.Idle(holding: false));
        c.AddState("cheer", FigureRig.Cheer());
        c.AddState("clap", FigureRig.Clap());
        c.AddAnyStateTransition("idle", 0.2f).WhenEquals("id", 0);
        c.AddAnyStateTransition("cheer", 0.2f).WhenEquals("id", 1);
        c.AddAnyStateTransition("clap", 0.2f).WhenEquals("id", 2);
        return c;
    });

    // ----- finale pile -----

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
