namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>
    /// A standing torch the card lights as it flies past. Tag "huoba", trigger sphere at the bowl. Children in
    /// order: 0 "Unlit" (cold coals, hidden on a hit), 1 "Flame" (hidden until hit), 2 "CardFlame" (hidden; a
    /// small flame with a trail that the hit moves onto the card).
    /// </summary>
    public static Template Torch() => new("Torch", root =>
    {
        root.Tag = TorchTag;
        root.AddComponent<MeshRenderer>().Draw(TorchMesh, PropPalette.Painted);
        var col = root.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 1.5f, 0);
        col.Radius = 0.45f;
        col.IsTrigger = true;
        var unlit = Child(root, "Unlit", new Vector3(0, 1.47f, 0));
        unlit.AddComponent<MeshRenderer>().Draw(CoalsMesh, PropPalette.Painted);
        var flame = Child(root, "Flame", new Vector3(0, 1.5f, 0));
        FlameLook(flame, 1f);
        flame.SetActive(false);
        var cardFlame = Child(root, "CardFlame", Vector3.Zero);
        FlameLook(cardFlame, 0.45f);
        cardFlame.SetActive(false);
    });

    static Mesh CoalsMesh => Shared("coals", () => MeshFactory.Merge(
        (PropMeshes.Tint(MeshFactory.Sphere(0.09f, 6, flat: true), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0.06f, 0, 0))),
        (PropMeshes.Tint(MeshFactory.Sphere(0.08f, 6, flat: true), Color.Hex("#55515A")), MeshFactory.Placement(new Vector3(-0.06f, 0.01f, 0.03f))),
        (PropMeshes.Tint(MeshFactory.Sphere(0.07f, 6, flat: true), PropPalette.Charcoal), MeshFactory.Placement(new Vector3(0, 0.02f, -0.07f)))));

    /// <summary>
    /// Dresses a torch whose parts are already placed: the stand (bowl top at the stand's origin), the coals, the
    /// standing flame and the small flame that rides on the card.
    /// </summary>
    internal static void TorchLook(GameObject stand, GameObject coals, GameObject flame, GameObject cardFlame)
    {
        var body = Child(stand, "Stand", new Vector3(0, -1.55f, 0));
        body.AddComponent<MeshRenderer>().Draw(TorchMesh, PropPalette.Painted);
        coals.AddComponent<MeshRenderer>().Draw(CoalsMesh, PropPalette.Painted);
        FlameLook(flame, 1f);
        FlameLook(cardFlame, 0.45f);
    }

    static void FlameLook(GameObject go, float size)
    {
        // the size goes on the holder: the flicker clip sets the fire's own scale
        go.Transform.LocalScale = new Vector3(size);
        var body = Child(go, "Fire", Vector3.Zero);
        body.AddComponent<MeshRenderer>().Draw(FlameMesh, PropPalette.Glow(Color.White, 0.9f));
        go.AddComponent<Animator>().Controller = Looping("flame_flicker", () =>
        {
            var c = new AnimationClip("flicker", 0.6f, loop: true);
            c.Track("Fire").Scale(0f, new Vector3(1f, 1f, 1f)).Scale(0.15f, new Vector3(1.08f, 0.9f, 1.08f)).Scale(0.3f, new Vector3(0.94f, 1.12f, 0.94f))
                .Scale(0.45f, new Vector3(1.04f, 0.96f, 1.04f)).Scale(0.6f, new Vector3(1f, 1f, 1f))
                .Euler(0f, new Vector3(0, 0, 0)).Euler(0.3f, new Vector3(0, 40, 4)).Euler(0.6f, new Vector3(0, 0, 0));
            return c;
        });
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone(14f, 0.12f * size);
        ps.StartSpeed = new MinMax(0.6f, 1.4f);
        ps.StartLifetime = new MinMax(0.35f, 0.7f);
        ps.StartSize = new MinMax(0.07f * size + 0.03f, 0.16f * size + 0.04f);
        ps.StartColorA = Color.Hex("#FFE066");
        ps.StartColorB = Color.Hex("#FF7A2F");
        ps.ColorOverLifeStart = Color.White;
        ps.ColorOverLifeEnd = Color.Hex("#FF3D1F").WithAlpha(0f);
        ps.SizeOverLifeEnd = 0.3f;
        ps.Emission.RateOverTime = 26f;
        ps.Look = ParticleLook.Glow;
        ps.Additive = true;
        ps.MaxParticles = 60;
    }

    static Mesh FlameMesh => Shared("flame", () =>
    {
        // a teardrop: pointed tip, round belly, flat-shaded
        var drop = new[] { new Vector2(0f, 0.62f), new Vector2(0.07f, 0.44f), new Vector2(0.15f, 0.26f), new Vector2(0.19f, 0.12f), new Vector2(0.16f, 0.02f), new Vector2(0f, -0.04f) };
        Mesh Drop(Color c) => PropMeshes.Lathe(drop, 7, new[] { c }, "flame");
        return MeshFactory.Merge(
            (Drop(Color.Hex("#FF5A1F")), MeshFactory.Placement(Vector3.Zero)),
            (Drop(Color.Hex("#FFA62B")), MeshFactory.Placement(new Vector3(0.01f, 0.0f, -0.05f), Rotation.Euler(0, 25, 0), new Vector3(0.7f, 0.72f, 0.7f))),
            (Drop(Color.Hex("#FFF1A0")), MeshFactory.Placement(new Vector3(0, -0.01f, -0.09f), Rotation.Euler(0, 10, 0), new Vector3(0.4f, 0.45f, 0.4f))));
    });

    static Mesh TorchMesh => Shared("torch", () =>
    {
        var bowl = PropMeshes.Lathe(new[] { new Vector2(0.2f, 1.55f), new Vector2(0.24f, 1.5f), new Vector2(0.16f, 1.36f), new Vector2(0.07f, 1.3f) }, 9,
            new[] { Color.Hex("#7A7F8C"), Color.Hex("#5E6370"), Color.Hex("#5E6370") });
        return MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cylinder(0.05f, 1.32f, 7, flat: true), PropPalette.DarkWood), MeshFactory.Placement(new Vector3(0, 0.66f, 0))),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.07f, 0.08f, 7, flat: true), PropPalette.Gold), MeshFactory.Placement(new Vector3(0, 1.12f, 0))),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.2f, 0.08f, 9, flat: true), Color.Hex("#6B6F7A")), MeshFactory.Placement(new Vector3(0, 0.04f, 0))),
            (bowl, Matrix4x4.Identity));
    });
}
