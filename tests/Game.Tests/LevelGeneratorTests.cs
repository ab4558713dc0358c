/*
 * Compares the path LevelGenerator plans for a thrown card with the path the card takes in the
 * running game scene. CrossingInGame builds the scene, feeds it a scripted throw and returns the x
 * at which the card passes a given z. The theory sets that against PlannedX for several bends.
 */
using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelGeneratorTests
{
    /// <summary>Throws one card on a level's first stage and returns the card's x where it crosses z.</summary>
    static float CrossingInGame(int level, float bend, float z, int seed)
    {
        GameValue.Reset();
        GameValue.level = level;
        GameValue.max_level = level;
        GameValue.firstRun = false;
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Au_set.au_Set = null;
        var runner = new ScriptRunner();
        using var rt = new Runtime(seed, 540, 960, new TraceLog(capture: false));
        using (rt.Batch()) GameScene.Build(rt);
        float? x = null;
        Vector3 last = default;
        for (int f = 0; f < 600 && x == null; f++)
        {
            // The throw is queued only after two full frames, so the freshly built scene has been
            // stepped before it receives input.
            if (f == 2) runner.Enqueue(new ScriptStep(ScriptStepKind.Throw) { Bend = bend });
            runner.Feed(rt);
            rt.Frame(LevelSolver.Dt);
            rt.EndFrame();
            var pc = PlayerCtrl.playerCtrl;
            if (pc == null || pc.pai_tra == null || !pc.fire) continue;
            var p = pc.pai_tra.Position;
            // Interpolates between the frames on either side of z. From (0.50, 8.9) to (0.54, 9.1)
            // in x and z, the crossing at z 9 is 0.52. An earlier sample is required.
            if (p.Z >= z && last != default) x = last.X + (p.X - last.X) * (z - last.Z) / (p.Z - last.Z);
            last = p;
        }
        // Cleared before the assertion, so a card that never arrives leaves no stale references
        // either.
        PlayerCtrl.playerCtrl = null;
        LevelBuild.levelBuild = null;
        Au_set.au_Set = null;
        Assert.NotNull(x);
        return x!.Value;
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(-0.2f)]
    [InlineData(0.1f)]
    [InlineData(-0.15f)]
    [InlineData(0f)]
    public void The_generator_plans_gates_where_the_thrown_card_really_crosses(float bend)
    {
        // Level 4's first stage has nothing that stops a card; its catcher stands off the middle.
        var st = LevelFactory.Catalogue.Single(l => l.Number == 4).Stages[0];
        // Two fractions of the stage length are probed: a 16 unit stage is measured at z 7.2 and
        // 9.92.
        foreach (float t in new[] { 0.45f, 0.62f })
        {
            float z = st.Length * t;
            float planned = LevelGenerator.PlannedX(st.Length, st.CatcherX, LevelFactory.CatchHeight, bend, z);
            float real = CrossingInGame(4, bend, z, seed: 1);
            Assert.True(MathF.Abs(real - planned) < 0.08f, $"bend {bend} at z {z}: planned x {planned:0.00}, the card crossed at {real:0.00}");
        }
    }
}
