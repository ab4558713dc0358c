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
}
