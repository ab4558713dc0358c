using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// What the main camera sees over a shipped level's last throw and finale, played by the bot: never the inside of
/// a figure, the pile on screen once the card is there, and no card of a formation or pickup against the lens.
/// </summary>
public class FinaleCameraTests
{
    /// <summary>Closest gap from the eye to a figure's body part (its bounding sphere), over all figures.</summary>
    static float FigureGap(Runtime rt, Vector3 eye)
    {
        var figures = new List<CameraNearFade>();
        rt.FindAll(figures);
        float gap = float.MaxValue;
        foreach (var f in figures)
            foreach (var r in f.parts)
            {
                if (r == null || r.Mesh == null || !r.GameObject.ActiveInHierarchy) continue;
                var b = r.Mesh.Bounds;
                var centre = Vector3.Transform(b.Center, r.Transform.LocalToWorld);
                var s = r.Transform.LossyScale;
                float radius = (b.Extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
                gap = MathF.Min(gap, Vector3.Distance(eye, centre) - radius);
            }
        return gap;
    }

    /// <summary>The nearest card (of any formation or pickup) in front of the eye and within the view's cone.</summary>
    static float NearestCard(Runtime rt, Camera cam)
    {
        var renderers = new List<MeshRenderer>();
        rt.FindAll(renderers);
        float nearest = float.MaxValue;
        foreach (var r in renderers)
        {
            if (!ReferenceEquals(r.Mesh, CardMesh.Shared) || !r.GameObject.ActiveInHierarchy || !r.Enabled) continue;
            var p = cam.WorldToScreenPoint(r.Transform.Position);
            if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > cam.PixelWidth || p.Y > cam.PixelHeight) continue;
            float scale = MathF.Max(r.Transform.LossyScale.X, r.Transform.LossyScale.Y);
            nearest = MathF.Min(nearest, p.Z / MathF.Max(scale, 1e-3f));
        }
        return nearest;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(25)]
    [InlineData(40)]
    public void Over_the_last_throw_and_the_finale_the_camera_frames_the_burst(int level)
    {
        using var game = new ShippedScene(level, level, seed: 3) { Bot = new AutoPlayer() };
        int last = GameValue.level_value[level - 1];
        Assert.True(game.Until(() => game.Events.Any(e => e.rec.Is("fire", ("step", last.ToString(System.Globalization.CultureInfo.InvariantCulture)))), 90f), "the bot never made the last throw");
        float minGap = float.MaxValue, minCard = float.MaxValue;
        int pileFrames = 0, pileSeen = 0;
        var pile = GameValue.end_pos_2[last];
        for (int i = 0; i < 60 * 6 && !game.Events.Any(e => GameTrace.IsLevelResult(e.rec)); i++)
        {
            game.Frames();
            var cam = Camera.Main!;
            var eye = cam.Transform.Position;
            minGap = MathF.Min(minGap, FigureGap(game.Rt, eye));
            minCard = MathF.Min(minCard, NearestCard(game.Rt, cam));
            if (game.Pc.win_cam_move)
            {
                pileFrames++;
                var s = cam.WorldToScreenPoint(pile);
                if (s.Z > 0 && s.X > 0 && s.X < cam.PixelWidth && s.Y > cam.PixelHeight * 0.1f && s.Y < cam.PixelHeight * 0.75f) pileSeen++;
            }
        }
        Assert.True(minGap > 0.3f, $"the camera came within {minGap:0.00} of a figure's body");
        Assert.True(pileFrames > 0, "the finale camera never moved");
        Assert.True(pileSeen == pileFrames, $"the pile was in view in {pileSeen} of {pileFrames} finale frames");
        Assert.True(minCard > 2.5f, $"a card came {minCard:0.00} card sizes from the lens");
    }
}
