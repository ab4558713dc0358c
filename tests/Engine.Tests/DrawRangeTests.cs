/*
 * Checks DrawRange twice: alone, with eyes at known distances from one box, and together with
 * StaticBatches, where kerb pieces in a near and a far version are merged. The second test relies
 * on the first one's boundary rule: the end of the near range belongs to the far one, so the two
 * never overlap or leave a gap.
 */
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class DrawRangeTests
{
    /// <summary>
    /// A box 0.3 wide, 0.2 high and 2 long, so its middle is up to a metre further off than its
    /// nearest end.
    /// </summary>
    static readonly Bounds Kerb = new(new Vector3(2.6f, 0f, 10f), new Vector3(2.9f, 0.2f, 12f));

    // eye, range, draws: distances go to the nearest point of the box, so an eye beside a long piece is near it
    public static TheoryData<Vector3, string, bool> Cases => new()
    {
        { new Vector3(2.7f, 0.1f, 11f), "always", true },
        { new Vector3(0f, 500f, -900f), "always", true },
        { new Vector3(2.7f, 0.1f, 11f), "within 20", true },      // inside the box
        { new Vector3(2.7f, 0.1f, 11f), "beyond 20", false },
        { new Vector3(2.7f, 0.5f, -9.99f), "within 20", true },   // 19.99 along and 0.3 above: still under 20
        { new Vector3(2.7f, 0.1f, -10f), "within 20", false },     // exactly 20 belongs to the far copy
        { new Vector3(2.7f, 0.1f, -10f), "beyond 20", true },
        { new Vector3(-15f, 0.1f, 11.5f), "within 20", true },    // 17.6 to the side, level with the piece's middle
        { new Vector3(-15f, 14f, 11.5f), "within 20", false },    // 17.6 across and 13.8 up: 22.4
        { new Vector3(2.7f, 0.1f, 40f), "beyond 20", true },      // past its far end
        { new Vector3(2.7f, 0.1f, 40f), "from 5 to 20", false },
        { new Vector3(2.7f, 0.1f, 20f), "from 5 to 20", true },
        { new Vector3(2.7f, 0.1f, 14f), "from 5 to 20", false },
    };

    /// <summary>
    /// Any text not listed becomes the range from 5 to 20, so a misspelt case would silently test
    /// that one.
    /// </summary>
    static DrawRange Parse(string s) => s switch
    {
        "always" => DrawRange.Always,
        "within 20" => DrawRange.Within(20f),
        "beyond 20" => DrawRange.Beyond(20f),
        _ => new DrawRange(5f, 20f),
    };

    /// <summary>
    /// For the range from 5 to 20, the eye at z 20 is 8 past the box's end at 12 and draws, while
    /// the one at z 14 is only 2 past it and does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_range_draws_by_the_distance_from_the_eye_to_the_nearest_point_of_the_box(Vector3 eye, string range, bool draws) =>
        Assert.Equal(draws, Parse(range).Includes(eye, Kerb));

    [Fact]
    public void Near_and_far_copies_merge_apart_and_exactly_one_of_them_draws_wherever_the_eye_is()
    {
        using var rt = new Runtime(1);
        // The loop below runs four frames, more than the two set here, so merging has time to
        // happen.
        var batches = new StaticBatches { SettleFrames = 2 };
        var stone = new Material("stone", Color.White);
        var bevelled = MeshFactory.Box(new Vector3(0.3f, 0.12f, 2f), 0.03f);
        var plain = MeshFactory.Box(new Vector3(0.3f, 0.12f, 2f));
        // Pieces 2 long stand 2 apart, at z 1, 3, 5 and 7, so they form one unbroken kerb. Both
        // versions share place and material and differ in mesh and range.
        for (int i = 0; i < 4; i++)
            foreach (var (mesh, range) in new[] { (bevelled, DrawRange.Within(20f)), (plain, DrawRange.Beyond(20f)) })
            {
                var go = new GameObject("kerb") { Transform = { Position = new Vector3(2.75f, 0.06f, 1f + i * 2f) } };
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = stone;
                r.Range = range;
            }
        var all = new List<MeshRenderer>();
        var loose = new List<MeshRenderer>();
        for (int f = 0; f < 4; f++)
        {
            rt.Frame(1f / 60f);
            all.Clear();
            rt.FindAll(all);
            batches.Update(all, loose);
        }

        Assert.Empty(loose);
        // Sharing a material is not enough to be merged: pieces with different ranges must stay
        // apart, or one distance test would decide for both.
        Assert.Equal(2, batches.Batches.Count);
        var near = batches.Batches.Single(b => b.Range == DrawRange.Within(20f));
        var far = batches.Batches.Single(b => b.Range == DrawRange.Beyond(20f));
        // Four times the triangles of one piece shows that no piece was lost or merged twice.
        Assert.Equal(4 * bevelled.TriangleCount, near.Mesh.DrawnTriangles);
        Assert.Equal(4 * plain.TriangleCount, far.Mesh.DrawnTriangles);
        Assert.Equal(near.Mesh.Bounds, far.Mesh.Bounds); // a chamfer stays inside the plain box
        // A step of 0.25 is exact in binary, so z does not drift over the 401 eyes. With the kerb
        // spanning z 0 to 8, the change comes about 19.8 beyond either end, inside the sweep on
        // both sides.
        for (float z = -40f; z <= 60f; z += 0.25f)
        {
            var eye = new Vector3(0f, 1.7f, z);
            // Exclusive or fails both when the two copies draw together and when neither does.
            // Equal bounds matter here, since each batch measures to its own box.
            Assert.True(near.Range.Includes(eye, near.Mesh.Bounds) ^ far.Range.Includes(eye, far.Mesh.Bounds), $"eye at z {z}");
        }
        // These two fix which copy is which: swapped ranges would still pass the sweep.
        Assert.True(near.Range.Includes(new Vector3(0, 1.7f, 0), near.Mesh.Bounds));
        Assert.True(far.Range.Includes(new Vector3(0, 1.7f, 40f), far.Mesh.Bounds));
    }
}
