/*
 * Exercises button clicks, hit testing and pointer capture through the two ways a button can be
 * triggered: pointer input fed frame by frame, and Ui.Press with a name. Step feeds the pointer
 * state and then runs one frame, so a tap takes two frames, one held and one released. Buttons
 * append their name to a shared log when clicked, which makes the log a record of which clicks
 * happened and in what order. Pointer positions are pixels from the bottom-left, and later
 * siblings are drawn over earlier ones.
 */
using System.Numerics;

namespace CardRelay.Engine.Tests;

public class UiPointerTests
{
    // Two buttons side by side on a 1000x800 screen at 1 pixel per unit: A covers x 100..300, B x 400..600, y 100..200.
    static (UiTestScene s, List<string> log, Button a, Button b) TwoButtons()
    {
        // Ownership of the scene passes to the caller, who must dispose it to end its runtime.
        var s = new UiTestScene();
        var log = new List<string>();
        var a = s.AddButton("A", 100, 100, 200, 100, log);
        var b = s.AddButton("B", 400, 100, 200, 100, log);
        return (s, log, a, b);
    }

    [Theory]
    [InlineData("down A, up A", "A")]
    [InlineData("down A, up B", "")]
    [InlineData("down A, up outside", "")]
    [InlineData("down A, move B, move A, up A", "A")]
    [InlineData("down outside, up A", "")]
    [InlineData("down B, move A, up B", "B")]
    public void Click_NeedsPressAndReleaseOverTheSameButton(string moves, string clicked)
    {
        var (s, log, _, _) = TwoButtons();
        // A tuple deconstruction cannot carry a using, so this second name is what disposes the
        // scene when the test ends.
        using var _s = s;
        var at = new Dictionary<string, Vector2> { ["A"] = new(200, 150), ["B"] = new(500, 150), ["outside"] = new(800, 600) };
        foreach (var m in moves.Split(", "))
        {
            var parts = m.Split(' ');
            var p = at[parts[1]];
            // "down" and "move" both feed a held pointer; what makes the first one a press is that
            // the pointer was up before it. Each move is one frame, so "down A, move B, move A, up
            // A" takes four.
            s.Step(parts[0] != "up", p.X, p.Y);
        }
        // The joined text also catches a repeated click, as "A,A" would not match "A".
        Assert.Equal(clicked, string.Join(",", log));
    }

    /// <summary>
    /// Remembers the last frame in which LateUpdate ran, so a listener can tell whether that phase
    /// has already happened in its own frame.
    /// </summary>
    sealed class LateProbe : Component
    {
        public long LateFrame = -1;
        protected override void LateUpdate() => LateFrame = Time.FrameCount;
    }

    [Fact]
    public void Click_FiresOnceInTheUpdatePhaseOfTheReleaseFrame_ListenersInOrder()
    {
        var (s, log, a, _) = TwoButtons();
        using var _s = s;
        var probe = new GameObject(s.Rt, "probe").AddComponent<LateProbe>();
        // The start values match no real frame. If the listener never ran, clickFrame would stay
        // -1 and fail the comparison with releaseFrame, which the NotEqual check on lateAtClick
        // alone would let through.
        long clickFrame = -1, lateAtClick = -2;
        a.AddListener(() => { clickFrame = s.Rt.Time.FrameCount; lateAtClick = probe.LateFrame; });
        // Added straight to the OnClick list, after the listener that logs "A", so the log shows
        // that listeners run in list order.
        a.OnClick.Add(() => log.Add("third"));

        s.Step(true, 200, 150);
        s.Step(true, 200, 150);
        Assert.Empty(log);
        s.Step(false, 200, 150);
        long releaseFrame = s.Rt.Time.FrameCount;
        // One more released frame, so that a click repeated after the release would show up in the
        // log.
        s.Step(false, 200, 150);

        Assert.Equal(new[] { "A", "third" }, log);
        Assert.Equal(releaseFrame, clickFrame);
        Assert.NotEqual(releaseFrame, lateAtClick); // LateUpdate of that frame had not run yet
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ButtonUnderAnotherRaycastTarget_IsNotPressed(bool coverCatchesPointer, bool expectClick)
    {
        var (s, log, a, _) = TwoButtons();
        using var _s = s;
        var cover = s.AddImage("cover", 0, 0, 1000, 800); // a later sibling draws over A
        cover.RaycastTarget = coverCatchesPointer;
        s.Tap(200, 150);
        Assert.Equal(expectClick, log.Contains("A"));
        // Press by name must follow the same covering rule as a real tap. It runs after the log
        // check because a successful Press adds a second "A".
        Assert.Equal(expectClick, s.Ui.Press("A"));
        Assert.Equal(coverCatchesPointer ? cover.GameObject : a.GameObject, s.Ui.RaycastTop(new(200, 150)));
    }

    [Fact]
    public void PanelDrawnBeforeTheButton_DoesNotBlockIt_AndALabelOnTheButtonPassesThePress()
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        s.AddImage("backdrop", 0, 0, 1000, 800);
        var b = s.AddButton("Next_button", 100, 100, 200, 100, log);
        var label = s.Add("label", b.GameObject);
        label.SetFill();
        label.GameObject.AddComponent<Text>().Value = "Next";
        var icon = s.AddImage("icon", 10, 10, 50, 50, b.GameObject); // a raycast child belongs to the button
        s.Tap(200, 150);
        // The icon covers 110..160 on both axes, so this tap lands on it and not on the button's
        // own image. The click still reaches the button, although RaycastTop reports the icon.
        s.Tap(100 + 20, 100 + 20);
        Assert.Equal(new[] { "Next_button", "Next_button" }, log);
        Assert.Equal(icon.GameObject, s.Ui.RaycastTop(new(120, 120)));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("button disabled")]
    [InlineData("not interactable")]
    [InlineData("canvas inactive")]
    [InlineData("off screen")]
    public void HiddenOrInactiveButton_IsNotPressed(string how)
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        var panel = s.AddBox("panel", 0, 0, 1000, 800);
        var b = s.AddButton("Go", 100, 100, 200, 100, log, panel.GameObject);
        // Runs a frame with the button still shown, so that hiding it is a change to a live
        // interface and not its starting state.
        s.Rt.Frame(1f / 60f);
        switch (how)
        {
            case "inactive": b.GameObject.SetActive(false); break;
            case "parent inactive": panel.GameObject.SetActive(false); break;
            case "button disabled": b.Enabled = false; break;
            case "not interactable": b.Interactable = false; break;
            case "canvas inactive": s.Canvas.GameObject.SetActive(false); break;
            // This puts the button at x -500..-300. The tap below would miss it there in any case,
            // so the Press check is the one that tests this case.
            case "off screen": b.RectTransform.AnchoredPosition = new Vector2(-500, 100); break;
        }
        s.Tap(200, 150);
        Assert.False(s.Ui.Press("Go"));
        Assert.Empty(log);
    }

    [Fact]
    public void Press_ByName_PicksTheTappableOne_AndReportsMissingButtons()
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        var hidden = s.AddButton("Closs_this", 100, 100, 200, 100, log);
        hidden.AddListener(() => log.Add("covered"));
        // Covers 50..350 by 50..250, which hides the first button entirely and leaves the second,
        // at x 500..700, free.
        s.AddImage("cover", 50, 50, 300, 200);
        var open = s.AddButton("Closs_this", 500, 100, 200, 100, log);
        open.AddListener(() => log.Add("open"));

        Assert.True(s.Ui.Press("Closs_this"));
        // Both buttons log the same name, so the extra "open" entry is what tells which of them
        // was clicked.
        Assert.Equal(new[] { "Closs_this", "open" }, log);
        Assert.False(s.Ui.Press("Missing_button"));
        open.GameObject.SetActive(false);
        // FindVisible and Press differ here: a covered button still counts as visible but cannot
        // be pressed.
        Assert.False(s.Ui.Press("Closs_this"));
        Assert.Equal(hidden.GameObject, s.Ui.FindVisible("Closs_this")); // covered, yet shown
        hidden.GameObject.SetActive(false);
        Assert.Null(s.Ui.FindVisible("Closs_this"));
    }

    [Fact]
    public void PointerOverUi_IsKnownOnThePressFrame_BeforeTheUiHandlesIt()
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        s.AddButton("B", 100, 100, 200, 100, log);
        s.Rt.Frame(1f / 60f);

        // Input is fed without running a frame, so both properties must answer from the new
        // pointer position at once. Game code that runs before the interface in that frame can
        // then leave the press alone.
        s.Rt.Input.Feed(true, new Vector2(150, 150));
        Assert.True(s.Ui.IsPointerOverUi);
        Assert.True(s.Ui.PointerCapturedByUi);
        s.Rt.Frame(1f / 60f);
        s.Step(true, 900, 700); // dragged off the UI: the stroke still belongs to it
        Assert.False(s.Ui.IsPointerOverUi);
        Assert.True(s.Ui.PointerCapturedByUi);
        s.Step(false, 900, 700);
        // Capture is checked after a second released frame, so nothing is claimed about the
        // release frame itself.
        s.Step(false, 900, 700);
        Assert.False(s.Ui.PointerCapturedByUi);

        // A press that begins away from the interface is not captured; where the stroke starts
        // decides who owns it.
        s.Rt.Input.Feed(true, new Vector2(900, 700));
        Assert.False(s.Ui.PointerCapturedByUi);
    }

    [Fact]
    public void PressedButton_DrawsShrunkAndTinted_UntilReleased()
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        var b = s.AddButton("B", 100, 100, 200, 100, log);
        s.Rt.Frame(1f / 60f);
        // The button's image is the only thing drawn in this scene, so entry 0 is the button in
        // all the comparisons below.
        var normal = s.Ui.DrawList[0];

        s.Step(true, 150, 150);
        var held = s.Ui.DrawList[0];
        Assert.True(b.IsPressed);
        // The width shrinks by PressedScale while the centre stays put, so the button contracts
        // about its middle.
        Assert.Equal(normal.Rect.Width * b.PressedScale, held.Rect.Width, 3);
        Assert.Equal(normal.Rect.Center.X, held.Rect.Center.X, 3);
        Assert.Equal(b.PressedTint.R, held.Color.R, 3);

        s.Step(true, 900, 700); // off the button: no longer shown pressed
        Assert.Equal(normal.Rect, s.Ui.DrawList[0].Rect);
        s.Step(false, 900, 700);
        Assert.False(b.IsPressed);
        Assert.Equal(normal.Rect, s.Ui.DrawList[0].Rect);
        Assert.Empty(log);
    }

    [Fact]
    public void ThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        using var s = new UiTestScene();
        var log = new List<string>();
        var b = s.AddButton("B", 100, 100, 200, 100, log);
        // Inserted ahead of the listener that logs the name, so "B" in the log proves that the
        // remaining listeners ran after the exception. Press still returns true, and the error is
        // counted once.
        b.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        Assert.True(s.Ui.Press("B"));
        Assert.Equal(new[] { "B" }, log);
        Assert.Equal(1, s.Rt.ErrorCount);
    }
}
