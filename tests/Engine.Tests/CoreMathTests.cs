/*
 * Pins down the conventions of the engine's math helpers with known inputs and outputs: rotations,
 * wrapping functions and seeded random ranges. Directions are compared through Near, which allows
 * for rounding, while the angle and scalar checks round to a fixed number of decimals. The random
 * test draws many values from one fixed seed, so it gives the same outcome on each run.
 */
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class CoreMathTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles come back within 0 to 360, so -30 reads as 330. A pitch of 120 reads as 60 with yaw
    /// and roll both 180, which is the same orientation.
    /// </summary>
    [Theory]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(30, 45, 10, 30, 45, 10)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(0, 0, -90, 0, 0, 270)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void Euler_axes_follow_the_left_handed_convention()
    {
        Near(new Vector3(1, 0, 0), Rotation.Rotate(Rotation.Euler(0, 90, 0), Vec.Forward));
        Near(new Vector3(0, -1, 0), Rotation.Rotate(Rotation.Euler(90, 0, 0), Vec.Forward));
        Near(new Vector3(0, 1, 0), Rotation.Rotate(Rotation.Euler(0, 0, 90), Vec.Right));
        Near(Vec.Right, Rotation.Rotate(Rotation.AngleAxis(90, Vec.Up), Vec.Forward));
        // (a * b) applies b first.
        var a = Rotation.AngleAxis(90, Vec.Up); var b = Rotation.AngleAxis(90, Vec.Right);
        // With these axes order matters: b turns forward to down and a leaves it there, whereas a
        // first would give right.
        Near(Rotation.Rotate(a, Rotation.Rotate(b, Vec.Forward)), Rotation.Rotate(a * b, Vec.Forward));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Rotation.Rotate(q, Vec.Forward));
        Near(Vec.Up, Rotation.Rotate(q, Vec.Up));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
        // Looking straight up runs parallel to the up axis, so roll is open and only the forward
        // direction is checked.
        Near(Vec.Up, Rotation.Rotate(Rotation.LookRotation(Vec.Up), Vec.Forward));
    }

    /// <summary>
    /// The result lies in [0, len): -1 becomes 4 where the % operator would give -1, and 5 becomes
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f, 4f)]
    [InlineData(5f, 5f, 0f)]
    [InlineData(7.5f, 5f, 2.5f)]
    public void Repeat_wraps(float t, float len, float expected) => Assert.Equal(expected, Mathf.Repeat(t, len), 4);

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_is_a_triangle_wave(float t, float len, float expected) => Assert.Equal(expected, Mathf.PingPong(t, len), 4);

    [Fact]
    public void Random_ranges_follow_their_bounds()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(-3, 3);
            Assert.InRange(v, -3, 2);
            seen.Add(v);
            // The first bound is included and the second excluded in either direction, so reversed
            // bounds 10 and 0 give 1 to 10.
            int w = r.Range(10, 0);
            Assert.InRange(w, 1, 10);
            float f = r.Range(0.5f, 1.5f);
            Assert.InRange(f, 0.5f, 1.5f);
        }
        Assert.Equal(6, seen.Count);
        Assert.Equal(4, r.Range(4, 4));
        var a = new RandomSource(42); var b = new RandomSource(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
    }
}
