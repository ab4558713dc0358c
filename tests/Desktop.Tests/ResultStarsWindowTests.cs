using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The result screen's stars in the real window, after a level played with real strokes.</summary>
public sealed class ResultStarsWindowTests
{
    [XInputFact]
    public void A_level_won_with_real_strokes_draws_as_many_gold_stars_as_its_rating_gave()
    {
        var trace = Path.Combine(Path.GetTempPath(), "cardrelay-stars-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var s = new Steps();
        // Level 5 lets every bend through: four strokes bowed wide past the coins and targets win it plainly, so the
        // screen shows an earned star beside empty slots.
        for (int k = 0; k < 4; k++)
        {
            Vector2[]? path = null;
            string n = "throw " + k;
            s.Until(n + ": the thrower takes a touch", GameWindow.ThrowerReady, 900)
             .Do(n + ": to the start", w => { path = ThrowAim.BotStroke(w.Rt, Vector2.Zero, 0.2f); XInput.MoveToScreen(w.Rt, path![0]); }).Wait(2)
             .Do(n + ": press", _ => XInput.Down()).Wait(1);
            for (int i = 2; i <= 20; i += 2)
            {
                int j = i;
                s.Do($"{n}: drag {j}", w => XInput.MoveToScreen(w.Rt, path![j])).Wait(1);
            }
            s.Do(n + ": release", _ => XInput.Up());
        }
        var centres = new List<(int X, int Y)>();
        int shown = -1;
        s.Until("the result screen", _ => GameObject.Find("over_ui") != null, 900)
         .Wait((int)((ResultStars.Gap * 2 + ResultStars.Pop) * 60) + 30)
         .Do("the slots", w =>
         {
             for (int i = 0; i < 3; i++)
             {
                 var c = XInput.Centre(w.Rt, "slot" + i);
                 centres.Add(((int)c.X, (int)c.Y));
             }
             shown = GameObject.Find("stars")!.GetComponent<ResultStars>()!.Shown;
         }).Wait(2);
        try
        {
            new GameWindow().Run(s.Step, new AppOptions { TracePath = trace, Level = 5 }, maxFrames: 4000, shot: "result_stars");
            var rating = Assert.Single(TraceRecord.ReadFile(trace), e => e.Ev == "rating");
            int stars = (int)rating.Int("stars")!.Value;
            Assert.InRange(stars, 1, 2);
            Assert.Equal(stars, shown);
            var shot = Shot.Load(Path.Combine(AppContext.BaseDirectory, "shots", "result_stars.png"));
            // An earned star is gold at its heart, an empty slot the card's pale cream.
            var gold = centres.Select(c => shot.At(c.X, c.Y)).Select(p => p.R > 200 && p.G > 150 && p.B < 140).ToList();
            Assert.True(gold.Count(g => g) == stars, $"{stars} stars rated, gold at the slots: {string.Join(" ", gold)} ({rating.Line})");
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), gold);
        }
        finally { File.Delete(trace); }
    }
}
