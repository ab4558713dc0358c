/*
 * Covers the loading screen and the game scene work prepared behind it. The bar tests register the
 * loading scene first and a stub game scene second, so index 0 is loading and a change to index 1
 * marks the switch. The warmup tests call SceneWarmup and check that building ahead leaves game
 * state and disk untouched, and that its rehearsal stage resembles the real scene. State is shared
 * through the static GameValue and the save file, so each test resets the former and the one that
 * writes a save deletes it.
 */
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Game.Tests;

public class LoadingBarTests
{
    [Fact]
    public void A_load_ready_at_once_still_fills_the_bar_for_about_a_second_and_switches_on_a_full_bar()
    {
        GameValue.Reset();
        using var rt = new Runtime(1);
        rt.Scenes.Register(new SceneDefinition(LoadingScene.Name, LoadingScene.Build));
        rt.Scenes.Register(new SceneDefinition("Game", _ => new GameObject("game")));
        rt.Scenes.LoadNow(0);
        var bar = rt.FindFirst<Loading>()!.slider;
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(ImageType.Filled, bar.Type);

        float last = 0f;
        int frame = 0;
        while (rt.Scenes.ActiveIndex == 0 && frame < 300)
        {
            rt.Frame(1f / 60f);
            rt.EndFrame();
            frame++;
            // Leaves before reading the bar, because it belongs to the scene that has just been
            // replaced; last keeps the final fill seen before the switch.
            if (rt.Scenes.ActiveIndex != 0) break;
            Assert.True(bar.FillAmount - last <= 1f / 60f + 1e-5f, "the bar grows at most one bar a second");
            last = bar.FillAmount;
        }
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.Equal(1f, last);
        // At one bar a second and 60 frames a second, a full bar takes at least 60 frames. The
        // upper bound leaves six frames for starting and switching.
        Assert.InRange(frame, 60, 66);
    }

    [Fact]
    public void The_game_scene_built_ahead_while_the_bar_fills_touches_neither_the_game_state_nor_the_data_folder()
    {
        GameValue.Reset();
        string dir = SaveFile.DataDir;
        Directory.CreateDirectory(dir);
        // a returning player on level 40 with skin 3: that level, its set and that card are the ones built
        File.WriteAllText(SaveFile.FilePath, SaveFile.Serialize(new UsePlayer { max_level = 40, use_skin = 3, skin_step = [.. Enumerable.Repeat(4, 18)] }));
        try
        {
            // Pairs each file name with its write time, so an added, removed or rewritten file
            // changes the list. Sorting makes the comparison independent of directory order.
            var files = Directory.GetFiles(dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).Order().ToArray();
            string state = GameStateFields.ToJson();
            var (builder, thrower) = (LevelBuild.levelBuild, PlayerCtrl.playerCtrl);
            SceneWarmup.Build(null);
            Assert.Equal(state, GameStateFields.ToJson());
            Assert.True(GameValue.firstRun, "the save is loaded by the scene, not ahead of it");
            Assert.Equal(files, Directory.GetFiles(dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).Order().ToArray());
            Assert.Same(builder, LevelBuild.levelBuild);
            // Runs even when an assertion fails, so this save cannot leak into later tests that
            // read the same folder.
            Assert.Same(thrower, PlayerCtrl.playerCtrl);
        }
        finally { File.Delete(SaveFile.FilePath); }
    }

    [Fact]
    public void The_rehearsal_for_the_window_is_the_game_scene_s_first_pieces_with_no_game_code_in_it()
    {
        GameValue.Reset();
        SceneWarmup.Build(1);
        using var stage = SceneWarmup.BuildRehearsal()!;
        using var real = new Runtime(1);
        GameApp.RegisterScenes(real);
        real.Scenes.LoadNow(1);
        real.Frame(1f / 60f);
        var shown = new List<MeshRenderer>();
        real.FindAll(shown);
        var drawn = new List<MeshRenderer>();
        stage.FindAll(drawn);
        // the level, its set, the thrower and the card: the meshes the first game frame draws
        var meshes = drawn.Select(r => r.Mesh).ToHashSet();
        // Nine tenths in integer arithmetic, rounded down: of 25 renderers, 22 must use a mesh
        // that the rehearsal also draws.
        Assert.True(shown.Count(r => meshes.Contains(r.Mesh)) >= shown.Count * 9 / 10, $"{shown.Count(r => meshes.Contains(r.Mesh))} of {shown.Count}");
        Assert.Contains(stage.Cameras, c => c.GameObject.GetComponent<BloomCtrl>() != null);
        Assert.NotNull(stage.FindFirst<Light>());
        var kinds = stage.Roots.SelectMany(r => r.Components).Select(c => c.GetType()).ToHashSet();
        // The first argument is the permitted superset. A component type outside it on a root
        // object, such as a game script, fails the test, while an absent type does not.
        Assert.Subset(new HashSet<Type> { typeof(Transform), typeof(MeshRenderer), typeof(Camera), typeof(Light), typeof(BloomCtrl), typeof(BrightnessSaturationAndContrast), typeof(ParticleSystem) }, kinds);
        var bursts = new List<ParticleSystem>();
        stage.FindAll(bursts);
        // Expects one system with live particles for each ParticleLook value, so adding a look
        // requires a matching burst in the rehearsal.
        Assert.Equal(Enum.GetValues<ParticleLook>().Length, bursts.Count(p => p.ParticleCount > 0));
        GameValue.Reset();
    }

    [Fact]
    public void The_loading_screen_draws_its_title_and_bar_inside_the_window()
    {
        GameValue.Reset();
        using var rt = new Runtime(1, 540, 960);
        rt.Scenes.Register(new SceneDefinition(LoadingScene.Name, LoadingScene.Build));
        rt.Scenes.Register(new SceneDefinition("Game", _ => { }));
        rt.Scenes.LoadNow(0);
        for (int i = 0; i < 10; i++) { rt.Frame(1f / 60f); rt.EndFrame(); }
        var draw = rt.GetSystem<UiSystem>()!.DrawList;
        Assert.Contains(draw, d => d.Kind == UiDrawKind.Text && d.Text == "CardRelay");
        // After ten frames the bar can have filled by about 0.17 at most, so a partly filled shape
        // must still be in the draw list.
        Assert.Contains(draw, d => d.Kind == UiDrawKind.Shape && d.Fill < 1f && d.FillMethod == UiFillMethod.Horizontal);
        Assert.All(draw.Where(d => d.Kind == UiDrawKind.Text), d =>
            Assert.True(d.Rect.X >= 0 && d.Rect.Right <= 540 && d.Rect.Y >= 0 && d.Rect.Bottom <= 960, d.Text));
    }
}
