using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

/// <summary>The world is left-handed; the GL frame is mirrored. These catch a mirror or winding slip.</summary>
public sealed class OrientationTests
{
    [WindowFact]
    public void World_plus_x_is_on_the_right_and_a_cube_lit_from_the_right_is_brighter_on_its_plus_x_face()
    {
        var shot = WindowRun.Run("orientation", _ =>
        {
            WindowRun.AddCamera(new Vector3(0, 0.5f, -4), new Vector3(0, 0.5f, 0), EColor.Black);
            WindowRun.AddSun(new Vector3(-1f, -0.2f, 0.1f)); // shines towards -x: the light comes from the right
            var cube = WindowRun.AddMesh("cube", MeshFactory.Cube(), EColor.White, new Vector3(0, 0.5f, 0));
            cube.Transform.WorldRotation = Rotation.Euler(0, 45, 0); // +x face turns to the camera's right, -z to its left
            WindowRun.AddMesh("marker", MeshFactory.Cube(), new EColor(1, 0, 0), new Vector3(1f, 1.8f, 0), new Vector3(0.25f, 0.25f, 0.25f));
        });

        var marker = shot.Find(c => c.R > 120 && c.G < 60 && c.B < 60);
        Assert.NotNull(marker);
        Assert.True(marker.Value.MinX > shot.Width / 2, $"the +x marker is at x {marker.Value.MinX}, left of the centre");

        int plusX = Shot.Brightness(shot.At(shot.Width / 2 + 50, shot.Height / 2));
        int minusZ = Shot.Brightness(shot.At(shot.Width / 2 - 50, shot.Height / 2));
        Assert.True(plusX > minusZ + 60, $"+x face {plusX} should be clearly brighter than the -z face {minusZ}");
        Assert.True(minusZ > 0, "the -z face should show ambient light (a culled face would be black background)");
    }
}
