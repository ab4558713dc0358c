/*
 * Pins down how Transform converts between local and world pose through parents, and how
 * reparenting, sibling order, rotation helpers and bad input behave. Each test opens a Runtime
 * before creating its objects and disposes it at the end. Expected positions are worked out by
 * hand from quarter turns and simple scales, and compared through Near.
 */
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations leave rounding errors. A NaN in either vector fails,
    /// because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        using var rt = new Runtime();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0), then
        // moved by (1, 2, 3).
        Near(new Vector3(3, 2, 3), c.Transform.Position);
        Near(Vec.Right, c.Transform.Forward);
        c.Transform.Position = new Vector3(1, 2, 5);
        // The way back: the world offset (0, 0, 2) turns to (-2, 0, 0) and is halved by the
        // parent's scale.
        Near(new Vector3(-1, 0, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var rt = new Runtime();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(5, 0, 2);

        // With no second argument the world pose is kept and the local one is recomputed.
        child.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 0, 2), child.Transform.Position);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 10, 0);
        // Passing false keeps the local pose instead, so the child jumps to b's position plus (-2,
        // 0, 0).
        child.Transform.SetParent(b.Transform, false);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        Near(new Vector3(-2, 10, 0), child.Transform.Position);

        child.Transform.SetParent(null);
        Near(new Vector3(-2, 10, 0), child.Transform.Position);
        Assert.Contains(child, rt.Roots);
    }

    [Fact]
    public void Sibling_order_moves_and_reparenting_appends_last()
    {
        using var rt = new Runtime();
        var p = new GameObject("p").Transform;
        var kids = new[] { "a", "b", "c" }.Select(n => { var g = new GameObject(n); g.Transform.SetParent(p); return g.Transform; }).ToArray();
        kids[2].SetSiblingIndex(0);
        Assert.Equal("c,a,b", string.Join(",", p.Children().Select(t => t.Name)));
        kids[2].SetAsLastSibling();
        Assert.Equal("a,b,c", string.Join(",", p.Children().Select(t => t.Name)));
        kids[0].SetParent(null);
        kids[0].SetParent(p);
        // Leaving and rejoining puts a behind b and c, not back in its old slot.
        Assert.Equal(2, kids[0].GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(3));
    }

    [Fact]
    public void Look_at_rotate_and_euler_read_back()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        // LookAt has turned the object around, so the rotation is reset before the angles are
        // read.
        t.LocalRotation = Quaternion.Identity;
        t.Rotate(Vec.Forward, 30f);
        t.Rotate(Vec.Forward, 30f);
        Assert.Equal(60f, t.LocalEulerAngles.Z, 2);
        t.LocalEulerAngles = new Vector3(0, -30, 0);
        // Angles read back from 0 up to 360, so -30 returns as 330.
        Assert.Equal(330f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Non_finite_positions_are_ignored()
    {
        using var rt = new Runtime();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.Position = new Vector3(float.NaN, 0, 0);
        // One bad component rejects the whole assignment, in the local setter too; the 0 in X must
        // not get through.
        t.LocalPosition = new Vector3(0, float.PositiveInfinity, 0);
        Near(new Vector3(1, 1, 1), t.Position);
    }
}
