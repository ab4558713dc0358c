using CardRelay.Content;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// The densest level started as the game starts it (loading bar, its rehearsal of the first view, then the game
/// scene): the level's still scenery is drawn merged from the scene's first frames, not piece by piece for half a
/// second and then merged all at once.
/// </summary>
public sealed class SceneryMergeWindowTests
{
    [XInputFact]
    public void The_scenery_of_a_new_level_draws_merged_from_its_first_frames()
    {
        // (frame of the game scene, merged meshes, draw calls) for its first frames
        var seen = new List<(int frame, int batches, int draws)>();
        var s = new Steps();
        s.Until("the game scene", w => w.Rt.Scenes.ActiveIndex == 1, 3600)
         .Wait(6, w => seen.Add((seen.Count, w.Host.Renderer!.Batches, w.Host.Renderer.DrawCalls)));
        GameValue.Reset();
        new GameWindow().Run(s.Step, new AppOptions { Level = 41 }, maxFrames: 6000);

        var trail = string.Join(" ", seen.Select(f => $"{f.frame}:{f.batches}/{f.draws}"));
        Assert.True(seen[0].batches == 0, $"the scene's first frame already drew merged meshes: {trail}");
        Assert.True(seen[3].batches > 50, $"the scenery is not merged by the scene's fourth frame: {trail}");
        Assert.True(seen[^1].draws < seen[0].draws, $"merging saved no draw calls: {trail}");
    }
}
