namespace CardRelay.Game;

/// <summary>
/// The slice check on Q: when the Q key goes down it cuts <see cref="cb"/> by the plane through this object along its
/// up axis, leaves both halves where the slicer puts them and hides the original. A plane that misses changes nothing.
/// </summary>
public sealed class Cg_tttt : Component
{
    public SlicedHull? sl_hull;
    public GameObject? cb;
    public Material? mmm;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Q) || cb == null) return;
        sl_hull = MeshSlicer.Slice(cb, Transform.Position, Transform.Up);
        if (sl_hull == null) return;
        sl_hull.CreateLowerHull(cb, mmm);
        sl_hull.CreateUpperHull(cb, mmm);
        cb.SetActive(false);
    }
}
