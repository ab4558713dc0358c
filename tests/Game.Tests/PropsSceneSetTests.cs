/*
 * Builds the scene sets and the props gallery in a bare runtime and checks what they contain and
 * what they do to the scene. The first test inspects one set per id: clear corridor, amount of
 * geometry, bystanders, and the colours applied to sky, light and camera. The second creates the
 * sets hidden and shows that the sky changes only once one is activated and a frame has run.
 * GameValue is static, so it is reset before each runtime.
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
        // The camera is not passed to the set, which has to reach it some other way, so the main
        // tag matters; the sun is handed over directly.
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        var set = SceneSets.Create(id, sun);
        rt.Frame(Dt);

        var colliders = new List<Collider>();
        set.GetComponentsInChildren(colliders, includeInactive: true);
        // Only the position of each collider's object is compared, not the extent of its shape,
        // and hidden objects count too.
        Assert.DoesNotContain(colliders, c => MathF.Abs(c.Transform.Position.X) < SceneSets.CorridorHalfWidth);

        var renderers = new List<MeshRenderer>();
        set.GetComponentsInChildren(renderers, includeInactive: true);
        // The range catches an empty set as well as one that has grown too costly. Each mesh must
        // also stay within 65535 vertices, the largest 16-bit value.
        Assert.InRange(renderers.Count, 3, 300);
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
        // Expected colours are read from the set's own components, so a changed palette does not
        // break the test, while the intensity of 0.3 is fixed for all the ids.
        Assert.Equal(set.GetComponent<Light_set>()!.l_col, sun.Color);
        Assert.Equal(0.3f, sun.Intensity);
        Assert.Equal(set.GetComponent<Light_set>()!.c_col, camera.BackgroundColor);
        Assert.Equal(0, rt.ErrorCount);
    }

    [Fact]
    public void The_sets_differ_and_a_hidden_set_changes_nothing_until_shown()
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        // ToList runs the creation once, right here; left as a lazy query, each later use of tops
        // would build the sets again.
        var tops = Enumerable.Range(0, SceneSets.Count).Select(i =>
        {
            var s = SceneSets.Create(i, active: false);
            return s.GetComponent<SceneLook>()!.SkyTop;
        }).ToList();
        Assert.Equal(SceneSets.Count, tops.Distinct().Count());
        rt.Frame(Dt);
        Assert.Null(rt.RenderSettings.SkyTop);
        var night = rt.Roots.Single(r => r.Name == "SceneSet_Night");
        night.SetActive(true);
        rt.Frame(Dt);
        // Positions in tops are set ids, so this also pins the night set to id 6.
        Assert.Equal(tops[6], rt.RenderSettings.SkyTop);
    }

    [Fact]
    public void The_gallery_builds_every_template_without_errors()
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        PropsGallery.Build(rt);
        // Half a second of frames brings out errors that appear only while the props are running.
        for (int i = 0; i < 30; i++) rt.Frame(Dt);
        Assert.Equal(0, rt.ErrorCount);
        Assert.NotNull(Camera.Main);
        foreach (var tag in new[] { CourseKit.TargetTag, CourseKit.CatchTag, CourseKit.EndPlaneTag, CourseKit.GoldTag, CourseKit.SliceTag,
                     CourseKit.BoxTag, CourseKit.TorchTag, CourseKit.AtmTag, CourseKit.FigureTag })
            Assert.NotNull(rt.FindWithTag(tag));
    }
}
