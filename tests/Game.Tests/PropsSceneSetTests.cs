/*
 * Builds scene sets, and finally the props gallery, in a bare Runtime without menu or level, then
 * inspects the objects that result. The Runtime has to be created first: the objects made after it
 * are given no runtime, yet belong to it and appear in its Roots. What a set does when shown, such
 * as colouring sky, light and background, is checked after a frame has run, while the tests of
 * geometry alone need none.
 */
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;
using System.Numerics;

namespace CardRelay.Game.Tests;

/// <summary>The eight scene sets build cheaply, keep the course clear and set the scene's look when shown.</summary>
public class PropsSceneSetTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_set_keeps_the_corridor_clear_and_its_draw_cost_moderate(int id)
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        // The set is handed the sun but not the camera, so the camera needs its main tag to be
        // found, and must exist before the frame in which its background is set.
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        var set = SceneSets.Create(id, sun);
        rt.Frame(Dt);

        var colliders = new List<Collider>();
        // Inactive children are included, so a piece that is switched on later must keep to the
        // same rule. What is compared is the distance of each collider's own position from the
        // centre line, x = 0.
        set.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.DoesNotContain(colliders, c => MathF.Abs(c.Transform.Position.X) < SceneSets.CorridorHalfWidth);

        var renderers = new List<MeshRenderer>();
        set.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.InRange(renderers.Count, 3, 300);
        // At most 65535 vertices keeps each mesh within what 16-bit indices can address.
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.Vertices.Length, 1, ushort.MaxValue));
        var crowd = set.Transform.Children().Single(c => c.GameObject.Name == "Bystanders").Children();
        Assert.NotEmpty(crowd);
        Assert.All(crowd, p =>
        {
            Assert.True(MathF.Abs(p.Position.X) > SceneSets.CorridorHalfWidth);
            Assert.True(p.GameObject.GetComponent<Animator>()!.HasParameter("id"));
            Assert.NotNull(p.GameObject.GetComponent<Pedestrian>());
        });

        // shown: the sky and the light take the set's colours
        var look = set.GetComponent<SceneLook>()!;
        Assert.Equal(look.SkyTop, rt.RenderSettings.SkyTop);
        Assert.Equal(set.GetComponent<Light_set>()!.l_col, sun.Color);
        Assert.Equal(0.3f, sun.Intensity);
        Assert.Equal(set.GetComponent<Light_set>()!.c_col, camera.BackgroundColor);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(7, true)]
    public void Bevelled_pieces_by_the_course_take_turns_with_a_plain_copy_of_the_same_box(int id, bool fences)
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        var set = SceneSets.Create(id, new GameObject("sun").AddComponent<Light>());
        var renderers = new List<MeshRenderer>();
        set.GetComponentsInChildren(renderers, includeInactive: true);
        // Every renderer falls into one of three groups by its draw range: the bevelled piece seen
        // up close, its plain copy seen beyond the same distance, and everything else, which
        // always draws.
        var near = renderers.Where(r => r.Range == DrawRange.Within(SceneSets.BevelSeen)).ToList();
        var far = renderers.Where(r => r.Range == DrawRange.Beyond(SceneSets.BevelSeen)).ToList();
        Assert.All(renderers.Except(near).Except(far), r => Assert.True(r.Range.IsAlways));
        // the kerbs run the whole course in stretches, with the fences where a set has them
        Assert.InRange(near.Count, 10, 20);
        Assert.Equal(near.Count, far.Count);
        float cell = new StaticBatches().CellSize;
        // Pieces are paired by index, so this relies on a set adding its near and far copies in
        // the same order.
        for (int i = 0; i < near.Count; i++)
        {
            Mesh a = near[i].Mesh!, b = far[i].Mesh!;
            // the same box, so wherever the camera is exactly one of the two draws; short enough that the batcher
            // merges a stretch whole instead of cutting it where the two would differ
            Assert.Equal(a.Bounds, b.Bounds);
            // Extents is half the size, so its length is half the box's diagonal, and the whole
            // diagonal has to fit into one batch cell.
            Assert.True(a.Bounds.Extents.Length() <= cell / 2, $"stretch {i} is {a.Bounds.Size}");
            Assert.Equal(near[i].Transform.LocalToWorld, far[i].Transform.LocalToWorld);
            Assert.Same(near[i].Material, far[i].Material);
            Assert.True(far[i].CastShadows && !near[i].CastShadows); // the shadow image takes every caster, so one of the two casts
            // 12 / 44 is about 0.27, inside the limits, and it stays the same however many boxes a
            // stretch is made of.
            Assert.InRange(b.TriangleCount, a.TriangleCount * 0.2f, a.TriangleCount * 0.3f); // a bevelled box has 44 triangles, a plain one 12
        }
        // This asks whether the mean height is above 0.5. Kerbs alone average 0.16. With fences
        // mixed in, these must be over about 53 % of the pieces, since 0.16 + 0.64 * 0.53 is about
        // 0.5; an equal mix would give only 0.48.
        Assert.Equal(fences, near.Sum(r => r.Mesh!.Bounds.Size.Y) > near.Count * 0.5f); // fences stand 0.8 high, kerbs 0.16
    }

    [Fact]
    public void The_sets_differ_and_a_hidden_set_changes_nothing_until_shown()
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        // ToList creates the sets once, here. Left lazy, the query would build them again each
        // time tops is read, and the search for a single night set would find several.
        var tops = Enumerable.Range(0, SceneSets.Count).Select(i =>
        {
            var s = SceneSets.Create(i, active: false);
            return s.GetComponent<SceneLook>()!.SkyTop;
        }).ToList();
        Assert.Equal(SceneSets.Count, tops.Distinct().Count());
        rt.Frame(Dt);
        // All sets are hidden, so a frame must leave the sky unset; otherwise the check after
        // showing one would prove little.
        Assert.Null(rt.RenderSettings.SkyTop);
        var night = rt.Roots.Single(r => r.Name == "SceneSet_Night");
        night.SetActive(true);
        rt.Frame(Dt);
        // Index 6 has to be the night set, so changing the order of the sets means changing this
        // number too.
        Assert.Equal(tops[6], rt.RenderSettings.SkyTop);
    }

    [Fact]
    public void The_gallery_builds_every_template_without_errors()
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        PropsGallery.Build(rt);
        // Thirty frames are half a second, so the templates are not only built but also updated
        // before errors are counted.
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.Equal(0, rt.ErrorCount);
        Assert.NotNull(Camera.Main);
        // One active object per tag is enough; a template dropped from the gallery shows up here
        // as a tag that finds nothing.
        foreach (var tag in new[] { CourseKit.TargetTag, CourseKit.CatchTag, CourseKit.EndPlaneTag, CourseKit.GoldTag, CourseKit.SliceTag,
                     CourseKit.BoxTag, CourseKit.TorchTag, CourseKit.AtmTag, CourseKit.FigureTag })
            Assert.NotNull(rt.FindWithTag(tag));
    }
}
