namespace CardRelay.Content;

/// <summary>
/// Card pickups ("ball"): a glowing orb around a small fanned deck. The orb is the pickup's own look and goes
/// out when the thrown card touches it; the cards then fly into the thrower's formation.
/// </summary>
public static class Pickups
{
    public const string Tag = "ball";
    public const float Radius = 0.4f;

    static Mesh? orb;
    static Material? glow;

    /// <summary>A pickup giving <paramref name="cards"/> cards (children 1 to cards; child 0 is its anchor).</summary>
    public static Template Create(int cards)
    {
        if (cards < 0) throw new ArgumentOutOfRangeException(nameof(cards), cards, "A pickup cannot give fewer than no cards.");
        return new Template("ball_" + cards, root => Fill(root, cards));
    }

    static void Fill(GameObject root, int cards)
    {
        root.Tag = Tag;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = Radius;
        trigger.IsTrigger = true;
        var look = root.AddComponent<MeshRenderer>();
        look.Mesh = orb ??= MeshFactory.Sphere(Radius * 0.95f, 20);
        look.Material = glow ??= new Material("pickup_glow", new Color(1f, 0.82f, 0.3f, 0.38f))
        {
            Transparent = true,
            Emission = 0.7f,
            Shading = ShadingMode.Unlit,
        };
        look.CastShadows = false;

        // Child 0 stays behind when the cards leave: the point the pickup stands on.
        var anchor = new GameObject("anchor");
        anchor.Transform.SetParent(root.Transform, false);

        float mid = (cards - 1) / 2f;
        for (int k = 0; k < cards; k++)
        {
            // A fan tipped back toward the thrower, nearly flat like the formation the cards join.
            var pos = new Vector3((k - mid) * 0.04f, -0.06f + k * 0.012f, 0f);
            var rot = Rotation.Euler(65f, (k - mid) * 16f, 0f);
            FormationCards.Card("card" + k, CardFaces.BonusLook, root.Transform, pos, rot);
        }
        root.AddComponent<Ball_move>();
    }
}
