using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The game window resized by the X server: the 3D view and the menu follow, and buttons hit where drawn.</summary>
public sealed class WindowSizeTests
{
    static readonly string[] SideButtons = { "Replay_button", "Leve_open", "Skin_open", "Shop_open", "Day_open" };

    /// <summary>Everything of the menu lies inside the window, and the stage bar stays in the top quarter.</summary>
    internal static void MenuFits(GameWindow w)
    {
        var ui = UiSystem.Of(w.Rt);
        int sw = w.Rt.Screen.Width, sh = w.Rt.Screen.Height;
        foreach (var name in SideButtons)
        {
            var r = ui.RectOf(name);
            Assert.True(r != null, $"{name} is not on screen at {sw}x{sh}");
            var b = r.Value;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= sw && b.Bottom <= sh, $"{name} at {b} is cut off at {sw}x{sh}");
        }
        var bar = ui.RectOf("progress");
        Assert.True(bar != null, "the stage bar is not on screen");
        Assert.True(bar.Value.Bottom < sh * 0.25f, $"the stage bar reaches down to {bar.Value.Bottom} of {sh}: over the thrower");
        // the main camera sees the thrower in the lower half, the card's aim point on screen
        var cam = Camera.Main!;
        var thrower = cam.WorldToScreenPoint(PlayerCtrl.playerCtrl!.Transform.Position);
        Assert.InRange(thrower.X, sw * 0.3f, sw * 0.7f);
        Assert.InRange(thrower.Y, 0f, sh * 0.5f);
        Assert.Equal(sw / (float)sh, cam.Aspect, 3);
    }

    [XInputTheory]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    [InlineData(270, 480)]
    public void After_a_resize_the_menu_and_the_view_fit_and_buttons_hit_where_they_are_drawn(int width, int height)
    {
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady)
         .Do("resize", _ => XInput.Resize(width, height))
         .Until("the screen has the new size", w => w.Rt.Screen.Width == width && w.Rt.Screen.Height == height, 60)
         .Wait(3)
         .Do("the menu fits", MenuFits)
         .Do("to Skin_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Skin_open").X, XInput.Centre(w.Rt, "Skin_open").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the skin shop opens", _ => GameObject.Find("skin_ui") != null, 30)
         .Wait(20);
        new GameWindow().Run(s.Step, shot: $"resized_{width}x{height}");
        var shot = Shot.Load(Path.Combine(AppContext.BaseDirectory, "shots", $"resized_{width}x{height}.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
    }

    /// <summary>Full screen by one key and back by the other (or the same).</summary>
    [XInputTheory]
    [InlineData("F11", "F11")]
    [InlineData("alt+Return", "alt+Return")]
    [InlineData("F11", "alt+Return")]
    [InlineData("F11", "")] // stays full screen: the screenshot shows it
    public void Full_screen_by_key_fills_the_monitor_and_the_same_keys_bring_the_window_back(string on, string off)
    {
        static void Press(Steps s, string key, string why)
        {
            if (key == "alt+Return") // Alt held as a hand holds it, over a few frames
                s.Do(why + ": alt down", _ => XInput.KeyDown("alt")).Wait(2).Do(why + ": Return", _ => XInput.Key("Return")).Wait(2).Do(why + ": alt up", _ => XInput.KeyUp("alt"));
            else s.Do(why + ": " + key, _ => XInput.Key(key));
        }
        var (mw, mh) = XInput.DisplaySize();
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady);
        Press(s, on, "full screen");
        s.Until("the window fills the monitor", w => w.Rt.Screen.Width == mw && w.Rt.Screen.Height == mh, 60)
         .Wait(3).Do("the menu fits", MenuFits)
         .Do("to Leve_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Leve_open").X, XInput.Centre(w.Rt, "Leve_open").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the level list opens", _ => GameObject.Find("level_ui") != null, 30)
         .Do("Esc", _ => XInput.Key("Escape")).Until("the level list closes", _ => GameObject.Find("level_ui") == null, 30);
        if (off != "")
        {
            Press(s, off, "back");
            s.Until("the window is as it was", w => w.Rt.Screen.Width == 540 && w.Rt.Screen.Height == 960, 60)
             .Wait(3).Do("the menu fits again", MenuFits);
        }
        new GameWindow().Run(s.Step, shot: off == "" ? "full_screen" : null);
    }
}
