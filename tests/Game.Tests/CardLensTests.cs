using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// Over a whole shipped level played by the bot, every throw chased by the camera: no card (of a formation, the
/// hand, a pickup, the volley or one left on the course) is drawn across the lens, and none shows whole close to it.
/// </summary>
public class CardLensTests
{
    /// <summary>Nearest depth, in card sizes, of a card drawn in view, and of one drawn at its full look.</summary>
    internal static (float drawn, float whole) NearestCards(Runtime rt, Camera cam, List<MeshRenderer> scratch)
    {
        scratch.Clear();
        rt.FindAll(scratch);
        float drawn = float.MaxValue, whole = float.MaxValue;
        foreach (var r in scratch)
        {
            if (!ReferenceEquals(r.Mesh, CardMesh.Shared) || !r.GameObject.ActiveInHierarchy || !r.Enabled) continue;
            var p = cam.WorldToScreenPoint(r.Transform.Position);
            if (p.Z <= 0f || p.X < 0 || p.Y < 0 || p.X > cam.PixelWidth || p.Y > cam.PixelHeight) continue;
            float depth = p.Z / MathF.Max(MathF.Max(r.Transform.LossyScale.X, r.Transform.LossyScale.Y), 1e-3f);
            drawn = MathF.Min(drawn, depth);
            if (!r.Material!.Transparent) whole = MathF.Min(whole, depth);
        }
        return (drawn, whole);
    }

    [Theory]
    [InlineData(3, 0)]  // pickups, and the relay's hand cards
    [InlineData(12, 5)] // a gallery level thrown from one spot, with a volley
    [InlineData(21, 5)] // walls that keep the cards they knock off, with a volley
    public void No_card_crosses_the_lens_while_the_camera_chases_the_throws(int level, int volley)
    {
        using var game = new ShippedScene(level, level, seed: 3) { Bot = new AutoPlayer() };
        if (volley > 0) GameWiring.Of(game.Rt).Volley = volley;
        var scratch = new List<MeshRenderer>();
        float drawn = float.MaxValue, whole = float.MaxValue;
        Assert.True(game.Until(() =>
        {
            var (d, w) = NearestCards(game.Rt, Camera.Main!, scratch);
            drawn = MathF.Min(drawn, d);
            whole = MathF.Min(whole, w);
            return game.Events.Any(e => GameTrace.IsLevelResult(e.rec));
        }, 120f), "the level never reached its result");
        Assert.True(game.Count("fire") >= GameValue.level_value[level - 1], "the bot made too few throws");
        Assert.True(drawn >= 0.8f, $"a card was drawn {drawn:0.00} card sizes from the lens");
        Assert.True(whole >= 1.6f, $"a card showed whole {whole:0.00} card sizes from the lens");
    }
}
