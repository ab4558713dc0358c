/*
 * Gives level tests a small scene around one LevelBuild and lets them step it frame by frame. The
 * constructor sets the shared GameValue fields, clears the static component references, creates
 * the Runtime and only then builds objects, ending with one frame. Trace lines are parsed into
 * Events as they are written, so tests can assert on what the game reported. Because the game
 * state is static, a fixture has to be disposed before the next test builds a scene.
 */
using System.Numerics;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

/// <summary>
/// A level component on plain templates: level L has the relay stages of its table entry plus the finale, each stage
/// 20 units further along +z; the stage's child 1 is an end character with an "id" animation value. Eight hidden
/// scene sets, three hint panels on a canvas and a main camera complete the scene.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Runtime Rt;
    public readonly LevelBuild Lb;
    public readonly GameObject Player;
    public readonly GameObject[] Sets = new GameObject[8];
    public readonly RectTransform[] Hints = new RectTransform[3];
    public readonly RectTransform Canvas;
    public readonly Camera Cam;
    public readonly List<(string ev, TraceRecord rec)> Events = new();

    /// <summary>
    /// With reset false the other GameValue fields survive from an earlier scene, but level and
    /// max_level are overwritten either way. A custom function may return null for levels it does
    /// not replace, and those fall back to Plain.
    /// </summary>
    public LevelFixture(int level, int maxLevel = 1, int seed = 1, bool reset = true, Func<int, Template>? custom = null)
    {
        if (reset) GameValue.Reset();
        GameValue.level = level;
        GameValue.max_level = maxLevel;
        LevelBuild.levelBuild = null;
        PlayerCtrl.playerCtrl = null;
        var trace = new TraceLog(capture: true);
        // Subscribed before the Runtime gets the log, so lines written during its construction are
        // captured as well.
        trace.LineWritten += (ev, line) => Events.Add((ev, TraceRecord.Parse(line)));
        Rt = new Runtime(seed, 540, 960, trace);
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 3.5f, -5.5f);
        camObj.Transform.LocalEulerAngles = new Vector3(8, 0, 0);

        var canvasObj = new GameObject("canvas");
        canvasObj.AddComponent<Canvas>();
        Canvas = RectTransform.Of(canvasObj);
        for (int h = 0; h < 3; h++)
        {
            var hint = new GameObject("help" + h);
            hint.Transform.SetParent(canvasObj.Transform, false);
            Hints[h] = RectTransform.Of(hint);
            Hints[h].SizeDelta = new Vector2(200, 120);
            hint.SetActive(false);
        }

        Player = new GameObject("player");
        var obj = new GameObject("LevelBuild");
        for (int i = 0; i < 8; i++)
        {
            Sets[i] = new GameObject("set" + i);
            Sets[i].SetActive(false);
        }
        // The component's references are filled in before the first Frame call below, so stepping
        // never meets a half-wired LevelBuild.
        Lb = obj.AddComponent<LevelBuild>();
        // Level l lands at index l - 1, the same offset by which level_value is read.
        Lb.levels = Enumerable.Range(1, 95).Select(l => custom?.Invoke(l) ?? Plain(l)).ToArray();
        Lb.cj_id = Sets;
        Lb.help_ui_tr = Hints;
        Lb.canvas = Canvas;
        Lb.player_tra = Player.Transform;
        Frame();
    }

    public void Frame(int n = 1)
    {
        // EndFrame has to follow each Frame, so tests step through this method to keep the two
        // paired.
        for (int i = 0; i < n; i++) { Rt.Frame(Dt); Rt.EndFrame(); }
    }

    /// <summary>
    /// Needs a built level, since Lb.Level is taken as non-null. StageShown and HintShown make a
    /// new array on each read, so a stored result does not follow later changes.
    /// </summary>
    public Transform Stages => Lb.Level!.Transform;
    public bool[] StageShown => Enumerable.Range(0, Stages.ChildCount).Select(i => Stages.GetChild(i).GameObject.ActiveSelf).ToArray();
    public bool[] HintShown => Hints.Select(h => h.GameObject.ActiveSelf).ToArray();

    public static AnimatorController IdController()
    {
        var c = new AnimatorController("end").AddInt("id");
        c.AddState("idle", new AnimationClip("idle", 1f, loop: true));
        c.DefaultState = "idle";
        return c;
    }

    /// <summary>Level l: its table's relay stages plus the finale; tutorial stages 1 and 2 start hidden.</summary>
    public static Template Plain(int l, int? stageCount = null, bool lastHidden = false, bool targets = false, float shift = 0f) => new("level" + l, root =>
    {
        int n = stageCount ?? GameValue.level_value[l - 1] + 1;
        for (int k = 0; k < n; k++)
        {
            var stage = new GameObject("stage" + k);
            stage.Transform.SetParent(root.Transform, false);
            // With no shift, stage 2 stands at x 1 and z 40; the sideways step gives each stage
            // its own x as well.
            stage.Transform.LocalPosition = new Vector3(k * 0.5f + shift, 0, k * 20f);
            // The lane fills child slot 0, which makes the end character added next child 1.
            // Adding anything before it would move that index.
            new GameObject("lane").Transform.SetParent(stage.Transform, false);
            var who = new GameObject("end_player");
            who.Transform.SetParent(stage.Transform, false);
            who.Transform.LocalPosition = new Vector3(0, 0, 14f);
            who.AddComponent<Animator>().Controller = IdController();
            var hold = new GameObject("card_pos");
            hold.Transform.SetParent(who.Transform, false);
            who.AddComponent<End_player_set>().card_pos = hold.Transform;
            var aim = new GameObject("aim");
            aim.Transform.SetParent(who.Transform, false);
            aim.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
            // The centre takes slot 0 so that the rim is child 1 of the aim, 0.8 away, matching
            // how the catalogue tests measure a target's radius.
            new GameObject("centre").Transform.SetParent(aim.Transform, false);
            var rim = new GameObject("rim");
            rim.Transform.SetParent(aim.Transform, false);
            rim.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
            if (targets)
            {
                var te = stage.AddComponent<Tgrget_end>();
                te.pppp = who.Transform;
                te.end_pos = aim.Transform;
            }
            if (l <= 3 && k is 1 or 2) stage.SetActive(false);
            if (lastHidden && k == n - 1) stage.SetActive(false);
        }
    });

    public void Dispose()
    {
        // The Runtime goes first, while the static references are still set, and they are cleared
        // afterwards.
        Rt.Dispose();
        LevelBuild.levelBuild = null; // later tests must not find this scene's level component
        PlayerCtrl.playerCtrl = null;
    }
}
