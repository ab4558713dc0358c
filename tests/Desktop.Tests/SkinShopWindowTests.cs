/*
 * Plays refused clicks in the skin shop with real pointer input and checks the shake, the sound
 * and that the skin in use stays the same. The steps are only queued at first; GameWindow.Run
 * carries them out in order, so objects are looked up inside the step callbacks, once the shop
 * exists. The sounds are counted afterwards from the trace file.
 */
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The skin shop answering real clicks on skins that cannot be had.</summary>
public sealed class SkinShopWindowTests
{
    [XInputFact]
    public void A_click_on_a_locked_or_too_dear_skin_shakes_it_and_plays_the_refusal_sound()
    {
        var trace = Path.Combine(Path.GetTempPath(), "cardrelay-skins-" + Guid.NewGuid().ToString("N") + ".jsonl");
        // Filled only after a skin's shake was seen, so the list also shows that both rounds ran,
        // and in order.
        var shaken = new List<string>();
        var s = new Steps();
        s.Until("the thrower takes a touch", GameWindow.ThrowerReady)
         .Do("to Skin_open", w => XInput.MoveTo(XInput.Centre(w.Rt, "Skin_open").X, XInput.Centre(w.Rt, "Skin_open").Y)).Wait(2)
         .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
         .Until("the skin shop opens", _ => GameObject.Find("skin_ui") != null, 30).Wait(10);
        // skin 1 costs more than the new player's gold, skin 5 is still locked
        foreach (var (skin, face) in new[] { ("skin_1", "too_expensive"), ("skin_5", "locked") })
        {
            // Declared inside the loop so that each skin's queued steps capture their own
            // variable; it is set when the first of them runs.
            SkinButtons? sb = null;
            s.Do("to " + skin, w =>
             {
                 sb = GameObject.Find(skin)!.GetComponent<SkinButtons>();
                 // Fails if the expected face is hidden as well as if the component is missing, so
                 // each skin is known to be refused for the reason under test.
                 Assert.NotNull(GameObject.Find(skin)!.Transform.Find(face)!.GameObject.ActiveInHierarchy ? sb : null);
                 var c = XInput.Centre(w.Rt, skin);
                 XInput.MoveTo(c.X, c.Y);
             }).Wait(2)
             .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
             .Until(skin + " shakes", _ => sb!.Shake > 0f, 10)
             .Do("record", _ => shaken.Add(skin))
             .Until(skin + " rests again", _ => sb!.Shake == 0f, 60)
             .Do("back in place", _ => Assert.Equal(Vector2.Zero, RectTransform.Of(GameObject.Find(skin)!.Transform.Find(face)!.GameObject).AnchoredPosition));
        }
        // a last refusal, caught mid-shake by the screenshot
        s.Do("press skin_5", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up()).Wait(6);
        // The trace is deleted even when a step or an assert throws.
        try
        {
            new GameWindow().Run(s.Step, new AppOptions { TracePath = trace }, shot: "skin_refused");
            Assert.Equal(new[] { "skin_1", "skin_5" }, shaken);
            int refusals = File.ReadLines(trace).Count(l => l.Contains("\"ev\":\"sound\"", StringComparison.Ordinal) && l.Contains("\"id\":" + SkinButtons.RefuseSound, StringComparison.Ordinal));
            // One refusal for each skin in the loop plus the last click, for which the pointer
            // still rests on skin_5.
            Assert.Equal(3, refusals);
            Assert.Equal(0, GameValue.use_skin); // nothing was bought or put in use
        }
        finally { File.Delete(trace); }
    }
}
