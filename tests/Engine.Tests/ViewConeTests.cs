using System.Numerics;

namespace CardRelay.Engine.Tests;

public class ViewConeTests
{
    // A camera at (0, 0, -10) looking along +z, 60° tall, twice as tall as wide (540x1080).
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]       // straight ahead
    [InlineData(0f, 0f, -20f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -20f, 10.5f, true)]    // behind, but big enough to reach round
    [InlineData(6f, 0f, 0f, 0.5f, false)]      // off to the side: half-width at 10 ahead is about 2.9
    [InlineData(3.2f, 0f, 0f, 0.5f, true)]     // just off the side, its sphere pokes in
    [InlineData(0f, 6.5f, 0f, 0.5f, false)]    // above: half-height is about 5.8
    [InlineData(0f, 0f, 1100f, 0.5f, false)]   // beyond the far plane
    [InlineData(0f, 0f, -9.85f, 0.1f, false)]  // nearer than the near plane
    public void A_sphere_is_seen_when_it_reaches_into_the_view(float x, float y, float z, float radius, bool seen)
    {
        using var rt = new Runtime(1, 540, 1080);
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        var view = new ViewCone(cam, 0.5f);
        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius));
    }

    // The same camera; a caster's sphere swept along the sun reaches the view only if its shadow can land in it.
    [Theory]
    [InlineData(0f, 20f, 0f, -1f, 25f, true)]    // above the view, its shadow falls straight into it
    [InlineData(0f, 20f, 0f, -1f, 5f, false)]    // the same, stopped short of the view
    [InlineData(20f, 20f, 0f, -1f, 25f, false)]  // off to the side, straight down misses
    [InlineData(20f, 20f, -1f, -1f, 30f, true)]  // the same with a slanting sun lands in view
    [InlineData(0f, 0f, 0f, -1f, 0f, true)]      // in view itself
    public void A_swept_sphere_is_seen_when_its_sweep_reaches_into_the_view(float x, float y, float dirX, float dirY, float length, bool seen)
    {
        using var rt = new Runtime(1, 540, 1080);
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        var view = new ViewCone(go.AddComponent<Camera>(), 0.5f);
        Assert.Equal(seen, view.SeesSweep(new Vector3(x, y, 0), 0.5f, Vector3.Normalize(new Vector3(dirX, dirY, 0)), length));
    }

    [Fact]
    public void The_bounding_sphere_follows_the_renderer_placement_and_its_largest_scale()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = go.AddComponent<MeshRenderer>();
        Assert.False(ViewCone.BoundingSphere(r, out _, out _));
        r.Mesh = MeshFactory.Cube(new Vector3(1f, 1f, 1f));
        Assert.True(ViewCone.BoundingSphere(r, out var c, out float radius));
        Assert.Equal(new Vector3(1, 2, 3), c);
        Assert.Equal(MathF.Sqrt(0.75f) * 4f, radius, 4);
    }
}
