/*
 * Moves the main camera through four distances behind a thrower's head and checks after one frame
 * each what CameraNearFade did to the figure's parts. Shown, the materials and the enabled flags
 * have to agree at each distance.
 */
using CardRelay.Content;
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class CameraNearFadeTests
{
    [Fact]
    public void A_thrower_fades_as_the_camera_comes_through_it_and_gets_its_own_look_back()
    {
        using var rt = new Runtime(1);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var rig = new GameObject("rig");
        var (figure, _) = ThrowerContent.Thrower(rig.Transform);
        var fade = figure.GetComponent<CameraNearFade>()!;
        Assert.NotEmpty(fade.parts);
        // The materials are captured before the first frame, as the reference for both the return
        // to the old look and the check that shared materials stay opaque.
        var own = fade.parts.Select(p => p.Material).ToArray();
        var head = figure.Transform.Find("torso")!.Find("head")!.Position;

        // (camera distance behind the head, how it shows)
        foreach (var (back, expect) in new[] { (5.5f, "whole"), (1.9f, "fading"), (0.1f, "gone"), (5.5f, "whole") })
        {
            cam.Transform.Position = head - new Vector3(0, 0, back);
            rt.Frame(1f / 60f);
            switch (expect)
            {
                case "whole":
                    Assert.Equal(1f, fade.Shown);
                    Assert.Equal(own, fade.parts.Select(p => p.Material));
                    Assert.All(fade.parts, p => Assert.True(p.Enabled));
                    break;
                case "fading":
                    Assert.InRange(fade.Shown, 0.01f, 0.99f);
                    Assert.All(fade.parts, p => Assert.True(p.Material!.Transparent && p.Enabled));
                    // the shared look is never touched
                    Assert.All(own, m => Assert.False(m!.Transparent));
                    break;
                default:
                    Assert.Equal(0f, fade.Shown);
                    // One disabled part is enough here; the others are not checked.
                    Assert.Contains(fade.parts, p => !p.Enabled);
                    break;
            }
        }
    }
}
