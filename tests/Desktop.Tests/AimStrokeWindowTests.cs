using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The aim stroke through the real pointer path: X events into the window, the UI, then the thrower.</summary>
public sealed class AimStrokeWindowTests
{
    static int Lines(GameWindow w)
    {
        var found = new List<LineRenderer>();
        w.Rt.FindAll(found);
        return found.Count;
    }

    static bool Open(string panel) => GameObject.Find(panel) != null;

    /// <summary>Hovering with no button held: no line, no stroke.</summary>
    static void Hover(Steps s, string after)
    {
        foreach (var (x, y) in new[] { (270f, 800f), (230f, 640f), (300f, 520f), (260f, 420f) })
            s.Do($"hover {x},{y} after {after}", _ => XInput.MoveTo(x, y))
             .Wait(3, w =>
             {
                 Assert.True(Lines(w) == 0, $"{Lines(w)} aim line(s) with no button held after {after}");
                 Assert.False(PlayerCtrl.playerCtrl!.toch_input, "a stroke follows the pointer with no button held after " + after);
             });
    }

    /// <summary>A drag up the lane from the bottom centre, the button held; checks one line while held.</summary>
    static void Drag(Steps s, string name)
    {
        s.Do(name + ": start", _ => XInput.MoveTo(270, 860)).Wait(2).Do(name + ": press", _ => XInput.Down()).Wait(2);
        for (int i = 1; i <= 8; i++)
        {
            float y = 860 - i * 50, x = 270 + MathF.Sin(i * 0.5f) * 40;
            s.Do($"{name}: drag {i}", _ => XInput.MoveTo(x, y)).Wait(2);
        }
        s.Wait(1, w =>
        {
            Assert.Equal(1, Lines(w));
            Assert.True(PlayerCtrl.playerCtrl!.line!.PositionCount >= PlayerCtrl.MinThrowPoints, "the held stroke has too few points");
        });
    }

    [XInputFact]
    public void A_press_on_a_menu_button_or_a_panel_never_starts_a_stroke_and_no_line_outlives_its_press()
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        // open the skin shop with a real click, close it with Esc
        s.Do("to Skin_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Skin_open").X, XInput.Centre(w.Rt, "Skin_open").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the skin shop opens", _ => Open("skin_ui"), 30)
         .Wait(3).Do("Esc", _ => XInput.Key("Escape")).Until("the skin shop closes", _ => !Open("skin_ui"), 30);
        Hover(s, "closing a panel with Esc");
        // the level list, closed by its close button
        s.Do("to Leve_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Leve_open").X, XInput.Centre(w.Rt, "Leve_open").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the level list opens", _ => Open("level_ui"), 30).Wait(3)
         .Do("to its close button", w => XInput.MoveTo(XInput.Centre(w.Rt, "Leve_colse").X, XInput.Centre(w.Rt, "Leve_colse").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the level list closes", _ => !Open("level_ui"), 30);
        Hover(s, "closing a panel by its button");
        s.Until("the thrower takes a touch again", GameWindow.ThrowerReady, 120);
        // a real stroke still throws, and its line goes with the release
        Drag(s, "stroke");
        s.Do("release", _ => XInput.Up()).Wait(3).Wait(1, w =>
        {
            Assert.Equal(0, Lines(w));
            var pc = PlayerCtrl.playerCtrl!;
            Assert.True(pc.ThrowPending || pc.fire, "the release did not throw");
        });
        new GameWindow().Run(s.Step);
    }

    [XInputFact]
    public void A_second_drag_during_the_wind_up_leaves_no_line_and_the_next_stage_takes_a_stroke()
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        Drag(s, "first");
        s.Do("release", _ => XInput.Up()).Until("the wind-up", _ => PlayerCtrl.playerCtrl!.ThrowPending, 10);
        // a second drag while the thrower winds up: it must not leave a stroke behind
        s.Do("second press", _ => XInput.Down()).Wait(2);
        for (int i = 1; i <= 4; i++) { float y = 860 - i * 60; s.Do($"second drag {i}", _ => XInput.MoveTo(250, y)).Wait(2); }
        // released once the card is on its way
        s.Until("the card flies", _ => PlayerCtrl.playerCtrl!.Transform.LocalPosition.Z >= 0.5f, 120)
         .Do("second release", _ => XInput.Up()).Wait(2);
        Hover(s, "a drag during the wind-up");
        // the next stage: one stroke held to the end of the run, its line in the screenshot
        s.Until("the next stage takes a touch", GameWindow.ThrowerReady, 600);
        Drag(s, "held");
        // the screenshot shows the held stroke's line
        new GameWindow().Run(s.Step, shot: "aim_held");
    }

    [XInputFact]
    public void A_press_and_release_within_one_frame_clicks()
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        s.Do("to Skin_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Skin_open").X, XInput.Centre(w.Rt, "Skin_open").Y)).Wait(2)
         .Do("tap", _ => XInput.Tap())
         .Until("the skin shop opens", _ => Open("skin_ui"), 20).Wait(3)
         .Do("to its close button", w => XInput.MoveTo(XInput.Centre(w.Rt, "Skin_colse").X, XInput.Centre(w.Rt, "Skin_colse").Y)).Wait(2)
         .Do("tap", _ => XInput.Tap())
         .Until("the skin shop closes", _ => !Open("skin_ui"), 20);
        Hover(s, "two taps");
        new GameWindow().Run(s.Step);
    }
}
