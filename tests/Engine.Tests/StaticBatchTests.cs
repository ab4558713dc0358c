using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class StaticBatchTests
{
    // Three cubes in a row with one material, run through the batcher as the renderer runs it: once a frame
    // with the active renderers of the scene.
    sealed class Row : IDisposable
    {
        public readonly Runtime Rt = new(1);
        public readonly StaticBatches Batches = new() { SettleFrames = 5 };
        public readonly Material Stone = new("stone", Color.White);
        public readonly List<MeshRenderer> Cubes = new();
        public readonly List<MeshRenderer> Loose = new();
        readonly List<MeshRenderer> all = new();

        public Row()
        {
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("cube" + i) { Transform = { Position = new Vector3(i * 2f, 0, 0) } };
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = MeshFactory.Cube();
                r.Material = Stone;
                Cubes.Add(r);
            }
        }

        /// <summary>Bytes the batcher itself allocated in the frames run.</summary>
        public long Frames(int n)
        {
            long spent = 0;
            for (int i = 0; i < n; i++)
            {
                Rt.Frame(1f / 60f);
                all.Clear();
                Rt.FindAll(all);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Batches.Update(all, Loose);
                spent += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return spent;
        }

        public int Merged => Batches.Batches.Sum(b => b.Members);

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void Still_pieces_with_one_material_draw_as_one_world_space_mesh_once_settled()
    {
        using var row = new Row();
        var odd = new GameObject("glass").AddComponent<MeshRenderer>();
        odd.Mesh = MeshFactory.Cube();
        odd.Material = new Material("glass", Color.White) { Transparent = true };
        row.Cubes[2].Transform.LocalScale = new Vector3(1, 3, 1);
        row.Cubes[2].Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        row.Frames(4);
        Assert.Empty(row.Batches.Batches);
        Assert.Equal(4, row.Loose.Count);

        row.Frames(2);
        var b = Assert.Single(row.Batches.Batches);
        Assert.Equal(3, b.Members);
        Assert.Same(row.Stone, b.Material);
        Assert.Equal(new[] { odd }, row.Loose); // blended surfaces are drawn sorted, never merged

        // each piece's vertices and normals as its pose would place them
        var cube = row.Cubes[2].Mesh!;
        int at = 2 * cube.Vertices.Length;
        var pose = row.Cubes[2].Transform.LocalToWorld;
        for (int k = 0; k < cube.Vertices.Length; k++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(cube.Vertices[k], pose), b.Mesh.Vertices[at + k]) < 1e-5f);
            var n = Vector3.Normalize(b.Mesh.Normals[at + k]);
            var expected = Vector3.Normalize(row.Cubes[2].Transform.TransformDirection(cube.Normals[k]));
            Assert.True(Vector3.Distance(expected, n) < 1e-5f, $"normal {k}: {n} for {expected}");
        }
        Assert.Equal(5.5f, b.Mesh.Bounds.Max.X, 4); // the tall cube lies on its side at x = 4
        Assert.Equal(3 * cube.Triangles.Length, b.Mesh.Triangles.Length);
        Assert.Equal(at + cube.Triangles[0], b.Mesh.Triangles[2 * cube.Triangles.Length]);
    }

    public static TheoryData<string> Leaving => new() { "destroyed", "deactivated", "disabled", "moved", "mesh swapped", "mesh edited", "material swapped", "made transparent", "range changed" };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_piece_that_changes_or_goes_leaves_its_batch_the_same_frame(string change)
    {
        using var row = new Row();
        row.Frames(6);
        Assert.Equal(3, row.Merged);
        var r = row.Cubes[1];
        switch (change)
        {
            case "destroyed": EngineObject.Destroy(r.GameObject); break;
            case "deactivated": r.GameObject.SetActive(false); break;
            case "disabled": r.Enabled = false; break;
            case "moved": r.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "mesh swapped": r.Mesh = MeshFactory.Cube(new Vector3(2, 2, 2)); break;
            case "mesh edited": r.Mesh!.MarkChanged(); break;
            case "material swapped": r.Material = new Material("moss", Color.White); break;
            case "made transparent": r.Material = row.Stone.Clone(); r.Material.Transparent = true; break;
            case "range changed": r.Range = DrawRange.Within(20f); break;
        }
        row.Frames(1);
        var b = Assert.Single(row.Batches.Batches);
        Assert.Equal(2, b.Members);
        // the batch holds only the two others' geometry: nothing is left where the middle cube was
        Assert.DoesNotContain(b.Mesh.Vertices, v => MathF.Abs(v.X - 2f) < 0.6f);
        bool present = change is not ("destroyed" or "deactivated");
        Assert.Equal(present ? new[] { r } : Array.Empty<MeshRenderer>(), row.Loose);
    }

    [Fact]
    public void A_new_scene_merges_early_but_what_comes_later_or_moves_waits_the_whole_settling_time()
    {
        using var row = new Row();
        row.Batches.StartSettleFrames = 1;
        row.Frames(2);
        Assert.Equal(3, row.Merged);

        // a piece that comes into a running scene is not scenery yet
        var late = new GameObject("late") { Transform = { Position = new Vector3(0, 0, 2) } }.AddComponent<MeshRenderer>();
        late.Mesh = MeshFactory.Cube();
        late.Material = row.Stone;
        row.Frames(5);
        Assert.Equal(3, row.Merged);
        row.Frames(1);
        Assert.Equal(4, row.Merged);

        // nor is one of the scene's first that moves: it waits as any piece that has left (twice as long)
        row.Cubes[0].Transform.Position += new Vector3(0, 0, 0.1f);
        row.Frames(10);
        Assert.Equal(3, row.Merged);
        row.Frames(1);
        Assert.Equal(4, row.Merged);
    }

    [Fact]
    public void A_moved_piece_rejoins_at_its_new_place_and_a_batch_of_one_draws_alone()
    {
        using var row = new Row();
        row.Frames(6);
        var r = row.Cubes[0];
        for (int i = 0; i < 3; i++) { r.Transform.Position += new Vector3(0, 0, 0.1f); row.Frames(1); }
        Assert.Equal(2, row.Merged);
        // having left once it waits twice as long to come back
        row.Frames(9);
        Assert.Equal(2, row.Merged);
        var old = row.Batches.Batches[0].Mesh;
        row.Frames(1);
        Assert.Equal(3, row.Merged);
        Assert.Empty(row.Loose);
        Assert.Contains(row.Batches.Batches[0].Mesh.Vertices, v => MathF.Abs(v.Z - 0.8f) < 1e-4f);
        Assert.Contains(old, row.Batches.Retired); // so its GPU copy can go at once

        EngineObject.Destroy(row.Cubes[1].GameObject);
        EngineObject.Destroy(row.Cubes[2].GameObject);
        row.Frames(1);
        Assert.Empty(row.Batches.Batches);
        Assert.Equal(new[] { r }, row.Loose);
    }

    [Fact]
    public void A_piece_larger_than_a_cell_is_cut_by_space_and_goes_whole_when_it_goes()
    {
        using var row = new Row();
        var hills = new GameObject("hills") { Transform = { LocalScale = new Vector3(100f) } }.AddComponent<MeshRenderer>();
        hills.Mesh = MeshFactory.Sphere(0.5f, 24);
        hills.Material = row.Stone;
        row.Frames(6);
        Assert.Empty(row.Loose);
        var parts = row.Batches.Batches.Where(b => b.Mesh.Bounds.Size.X > 10f).ToList();
        Assert.True(parts.Count >= 8, $"{parts.Count} parts");
        // every triangle in exactly one part, none larger than about a cell
        Assert.Equal(hills.Mesh.Triangles.Length, row.Batches.Batches.Sum(b => b.Mesh.Triangles.Length) - 3 * row.Cubes[0].Mesh!.Triangles.Length);
        Assert.All(parts, b => Assert.True(b.Radius < 60f, $"a part of radius {b.Radius}"));
        Assert.True(parts.Sum(b => b.Mesh.Vertices.Length) < 2 * hills.Mesh.Vertices.Length);

        hills.GameObject.SetActive(false);
        row.Frames(1);
        Assert.Equal(3, Assert.Single(row.Batches.Batches).Members);
    }

    [Fact]
    public void Cards_landing_one_after_another_are_written_into_the_batch_they_join_without_new_arrays()
    {
        using var row = new Row();
        var card = new Material("card", Color.White);
        var cards = new List<MeshRenderer>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("card" + i) { Transform = { Position = new Vector3(i * 0.5f, 1f, 0) } };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Cube(new Vector3(0.3f, 0.4f, 0.02f));
            r.Material = card;
            cards.Add(r);
        }
        var meshes = new List<Mesh>();
        var spent = new List<long>();
        // two throws' worth: the second finds the batcher's records and lists as the first left them, as cards that
        // come and go on every throw do
        for (int round = 0; round < 2; round++)
        {
            meshes.Clear();
            spent.Clear();
            foreach (var c in cards) c.GameObject.SetActive(false);
            row.Frames(2);
            foreach (var c in cards)
            {
                c.GameObject.SetActive(true);
                spent.Add(row.Frames(6));
                if (c == cards[0]) { Assert.Contains(c, row.Loose); meshes.Add(null!); continue; } // a batch of one draws alone
                var b = row.Batches.Batches.Single(x => x.Material == card);
                meshes.Add(b.Mesh);
                // what is drawn is every landed card's box and nothing else: the spare room is triangles without area,
                // after those drawn
                int landed = meshes.Count;
                var t = b.Mesh.Triangles;
                int real = 0;
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    var (p, q, r) = (b.Mesh.Vertices[t[i]], b.Mesh.Vertices[t[i + 1]], b.Mesh.Vertices[t[i + 2]]);
                    if (Vector3.Cross(q - p, r - p).LengthSquared() > 0) real++;
                }
                Assert.Equal(landed * c.Mesh!.TriangleCount, real);
                Assert.Equal(real, b.Mesh.DrawnTriangles);
                Assert.Equal(landed, b.Members);
                Assert.InRange(b.Mesh.Bounds.Max.X, (landed - 1) * 0.5f + 0.14f, (landed - 1) * 0.5f + 0.16f);
            }
        }
        // the second build (three cards, 72 corners) makes room for 128 corners, the next that does not fit for
        // 256: a card that lands in the room there is builds nothing new
        Assert.Same(meshes[2], meshes[4]);
        Assert.NotSame(meshes[4], meshes[5]);
        Assert.Same(meshes[5], meshes[9]);
        Assert.DoesNotContain(meshes[5], row.Batches.Retired);
        Assert.All(spent.Skip(6).Take(4).Append(spent[3]).Append(spent[4]), b => Assert.Equal(0, b));
    }
    [Fact]
    public void Cards_built_ahead_land_leave_and_land_elsewhere_in_chunks_made_once_for_them_all()
    {
        using var row = new Row();
        row.Batches.ChunkVertices = 256; // ten cards a chunk: 240 corners, 360 indices
        row.Batches.ChunkIndices = 384;
        row.Batches.SpareFrames = 10;
        row.Frames(10);
        var card = new Material("card", Color.White);
        var mesh = MeshFactory.Cube(new Vector3(0.3f, 0.4f, 0.02f));
        var template = new Template("card", root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = card;
        });
        row.Rt.Prebuild(template, 200);
        Assert.Equal(200, row.Rt.PrebuiltRenderers(mesh));
        var cards = new List<GameObject>();
        for (int i = 0; i < 30; i++) cards.Add(EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        foreach (var c in cards) c.SetActive(false);
        row.Frames(2);
        var spent = new List<long>();
        var meshes = new HashSet<Mesh>();
        // two throws: the cards land one by one, in a cell of their own each throw, and go
        for (int round = 0; round < 2; round++)
        {
            spent.Clear();
            for (int i = 0; i < cards.Count; i++)
            {
                cards[i].Transform.Position = new Vector3(round * 100f + i * 0.5f, 1f, 0);
                cards[i].SetActive(true);
                spent.Add(row.Frames(6));
                if (i > 0) AssertLanded(i + 1);
                meshes.UnionWith(row.Batches.Batches.Where(b => b.Material == card).Select(b => b.Mesh));
            }
            // the first two to land made the stock: 20 chunks hold the 200 copies, and 4 more leave room for the
            // part-full chunk of each spot they are spread over
            Assert.Equal(24, row.Batches.Chunks);
            foreach (var c in cards) c.SetActive(false);
            spent.Add(row.Frames(20)); // longer than a spare is kept, but the stock stays for the copies
            Assert.Equal(24, row.Batches.Chunks);
            Assert.DoesNotContain(row.Batches.Retired, meshes.Contains);
        }
        Assert.All(spent, b => Assert.Equal(0, b));
        Assert.InRange(meshes.Count, 3, 24);
        Assert.Equal(3, row.Merged);

        void AssertLanded(int landed)
        {
            var chunks = row.Batches.Batches.Where(b => b.Material == card).ToList();
            Assert.Equal((landed + 9) / 10, chunks.Count);
            Assert.Equal(landed, chunks.Sum(b => b.Members));
            Assert.All(chunks, b => Assert.Equal(256, b.Mesh.Vertices.Length));
            Assert.All(chunks, b => Assert.Equal(b.Members * mesh.TriangleCount, b.Mesh.DrawnTriangles));
        }
    }
}
