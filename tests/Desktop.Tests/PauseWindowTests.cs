using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The window losing the X focus: the game stops under "Paused" and goes on by focus, click or key.</summary>
public sealed class PauseWindowTests
{
    static bool Paused(GameWindow w) => UiSystem.Of(w.Rt).RectOf("paused_title") != null && UiSystem.Of(w.Rt).RectOf("paused_hint") != null;

    static void AwayAndFrozen(Steps s)
    {
        float at = 0f;
        s.Do("focus away", _ => XInput.FocusAway())
         .Until("the pause shows", Paused, 30)
         .Do("game time", w => at = w.Rt.Time.Time)
         .Wait(20, w =>
         {
             Assert.Equal(0f, w.Rt.Time.TimeScale);
             Assert.Equal(at, w.Rt.Time.Time);
         });
    }

    static void Going(Steps s, string how)
    {
        float at = 0f;
        s.Until("the pause goes after " + how, w => !Paused(w), 30)
         .Do("game time", w => at = w.Rt.Time.Time)
         .Wait(10)
         .Do("time runs after " + how, w => Assert.True(w.Rt.Time.Time > at, "game time stands still after " + how));
    }

    [XInputFact]
    public void Losing_the_focus_pauses_under_the_overlay_and_focus_click_or_key_go_on()
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        AwayAndFrozen(s);
        s.Do("focus back", _ => XInput.FocusGame());
        Going(s, "the focus came back");
        AwayAndFrozen(s);
        s.Do("to the centre", _ => XInput.MoveTo(270, 700)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up());
        Going(s, "a click");
        s.Wait(5, _ => Assert.False(PlayerCtrl.playerCtrl!.toch_input, "the click on the pause started a stroke"))
         .Do("focus back", _ => XInput.FocusGame()).Wait(3);
        AwayAndFrozen(s);
        s.Do("Space", _ => XInput.Key("space"));
        Going(s, "Space");
        s.Do("focus back", _ => XInput.FocusGame()).Wait(3);
        new GameWindow().Run(s.Step);
    }

    [XInputFact]
    public void The_pause_overlay_reads_Paused_over_the_frozen_game()
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        AwayAndFrozen(s);
        // the focus back as the run ends: the last frame, and so the screenshot, is still paused
        s.Do("focus back for the next test", _ => XInput.FocusGame());
        new GameWindow().Run(s.Step, shot: "paused");
        var shot = Shot.Load(Path.Combine(AppContext.BaseDirectory, "shots", "paused.png"));
        // the dimmed game: the sky at the top is darker than the bright sky of play
        var sky = shot.At(270, 300);
        Assert.True(Shot.Brightness(sky) < 450, $"the game is not dimmed under the pause: {sky}");
    }
}
