namespace CardRelay.Content;

public static partial class CourseKit
{
    /// <summary>A spinning, bobbing gold coin (floats). Tag "gold", trigger sphere of radius 0.32; the coin is child "Coin".</summary>
    public static Template GoldCoin() => new("GoldCoin", root =>
    {
        root.Tag = GoldTag;
        var col = root.AddComponent<SphereCollider>();
        col.Radius = 0.32f;
        col.IsTrigger = true;
        var coin = Child(root, "Coin", Vector3.Zero);
        coin.AddComponent<MeshRenderer>().Draw(CoinMesh, PropPalette.Lit(Color.White, 0.22f));
        root.AddComponent<Animator>().Controller = Looping("coin_spin", () =>
        {
            var c = new AnimationClip("spin", 1.2f, loop: true);
            var t = c.Track("Coin");
            t.Linear = true;
            for (int i = 0; i <= 4; i++) t.Euler(0.3f * i, new Vector3(0, 90 * i, 0));
            return c;
        });
    });

    static Mesh CoinMesh => Shared("coin", () =>
    {
        var face = Rotation.Euler(90, 0, 0);
        return MeshFactory.Merge(
            (PropMeshes.Tint(MeshFactory.Cylinder(0.26f, 0.06f, 18), PropPalette.DeepGold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)),
            (PropMeshes.Tint(MeshFactory.Cylinder(0.19f, 0.08f, 18), PropPalette.Gold), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)),
            (PropMeshes.Tint(PropMeshes.Gem(0.09f, 0.05f, 0.05f, 5), Color.Hex("#FFF3B0")), MeshFactory.Placement(Vector3.Zero, face, Vector3.One)));
    });

    /// <summary>
    /// A coin lying in a gold box's heap (no collider, no tag). Each instance picks its own spot and tilt in the
    /// heap from how many objects the scene holds, so the coins a box spawns at one point spread into a pile.
    /// </summary>
    public static Template BoxCoin() => new("BoxCoin", root =>
    {
        int k = root.Runtime.Roots.Count;
        float a = PropMeshes.Hash(k, 1), b = PropMeshes.Hash(k, 2), c = PropMeshes.Hash(k, 3);
        var coin = Child(root, "Coin", new Vector3((a - 0.5f) * 0.62f, c * 0.14f, (b - 0.5f) * 0.4f));
        coin.Transform.LocalRotation = Rotation.Euler(-90 + (a - 0.5f) * 50f, b * 360f, (c - 0.5f) * 40f);
        coin.Transform.LocalScale = new Vector3(0.8f);
        coin.AddComponent<MeshRenderer>().Draw(CoinMesh, PropPalette.Lit(Color.White, 0.22f));
    });

    /// <summary>The coin's mesh and material.</summary>
    internal static (Mesh Mesh, Material Material) CoinLook => (CoinMesh, PropPalette.Lit(Color.White, 0.22f));
}
