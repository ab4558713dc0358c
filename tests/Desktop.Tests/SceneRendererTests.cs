/*
 * Renders one lit scene for 120 frames and judges it by the pixels of the final shot. LitCubes
 * gives the sky, ground, line and particles colours that simple thresholds can tell apart, and the
 * test then looks for each of them. Positions on screen follow from the camera and sun set there,
 * so moving either can invalidate the fixed sample points.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

public sealed class SceneRendererTests
{
    static void LitCubes(Runtime rt)
    {
        rt.RenderSettings.SkyTop = new EColor(0.35f, 0.6f, 0.95f);
        rt.RenderSettings.SkyBottom = new EColor(0.85f, 0.92f, 1f);
        var cam = WindowRun.AddCamera(new Vector3(0, 4, -9), new Vector3(0, 0.5f, 0), EColor.Black);
        // The sky gradient replaces the camera's black clear colour, which the check at the top of
        // the shot relies on.
        cam.Clear = CameraClear.Sky;
        WindowRun.AddSun(new Vector3(-0.5f, -1f, 0.4f));
        WindowRun.AddMesh("ground", MeshFactory.Plane(), new EColor(0.45f, 0.75f, 0.35f), Vector3.Zero, new Vector3(20, 1, 40));
        var cube = MeshFactory.Cube();
        WindowRun.AddMesh("red", cube, new EColor(0.9f, 0.25f, 0.2f), new Vector3(-2, 0.5f, 0));
        WindowRun.AddMesh("yellow", cube, new EColor(1f, 0.8f, 0.2f), new Vector3(0, 0.5f, 1));
        WindowRun.AddMesh("blue", cube, new EColor(0.2f, 0.4f, 0.95f), new Vector3(2, 0.5f, 0));
        var line = new GameObject("trail").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3, 2.5f, 0), new Vector3(0, 3f, 0), new Vector3(3, 2.5f, 0) });
        line.Width = 0.25f;
        // Both ends share one colour, so the whole line matches a single magenta threshold.
        line.StartColor = new EColor(1f, 0f, 1f);
        line.EndColor = new EColor(1f, 0f, 1f);
        var sparks = new GameObject("sparks") { Transform = { Position = new Vector3(0, 1.8f, 0) } }.AddComponent<ParticleSystem>();
        sparks.StartColor = new EColor(0f, 1f, 1f);
        // The same colour at birth and at the end of life keeps particles of any age cyan.
        sparks.ColorOverLifeEnd = new EColor(0f, 1f, 1f);
        sparks.StartSize = new MinMax(0.4f, 0.4f);
        sparks.Look = ParticleLook.Star;
        sparks.Emission.RateOverTime = 40f;
    }

    [WindowFact]
    public void A_lit_scene_runs_120_frames_and_shows_sky_ground_and_cubes()
    {
        var shot = WindowRun.Run("lit-scene", LitCubes, frames: 120);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Catches a blank or flatly filled frame before the finer checks.
        Assert.True(shot.DistinctColours() >= 8, $"only {shot.DistinctColours()} colours");
        var top = shot.At(270, 5);
        Assert.True(top.B > top.R && top.B > 150, $"sky at the top expected, got {top}");
        Assert.NotNull(shot.Find(c => c.R > 200 && c.G < 60 && c.B > 200)); // the magenta line
        Assert.NotNull(shot.Find(c => c.R < 60 && c.G > 200 && c.B > 200)); // the cyan particles
        // the sun shines to -x and +z, so the blue cube's shadow lies on the ground just left of its foot
        var blue = shot.Find(c => c.B > 180 && c.R < 80 && c.G < 110);
        Assert.NotNull(blue);
        // Pixel y grows downwards, so MaxY is the lowest blue row; the sample sits 12 pixels left
        // of the cube and 20 above that row. With the sun at (-0.5, -1, 0.4), a point 1 unit high
        // throws its shadow 0.5 to the left and 0.4 further back.
        var shade = shot.At(blue.Value.MinX - 12, blue.Value.MaxY - 20);
        var open = shot.At(270, 700);
        // Compared with open ground in the same shot rather than with a fixed value, so the
        // overall light level matters less.
        Assert.True(Shot.Brightness(shade) < Shot.Brightness(open) * 0.8, $"shadow {shade} should be darker than open ground {open}");
        var bottom = shot.At(270, 950);
        Assert.True(bottom.G > bottom.R && bottom.G > bottom.B, $"green ground at the bottom expected, got {bottom}");
    }
}
