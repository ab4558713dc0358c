using System.Globalization;
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>The special card offer before level 7 in a real window: its cards' short labels, and a real pick.</summary>
public sealed class OfferLabelsWindowTests
{
    static bool OfferOpen(GameWindow w) =>
        UiSystem.Of(w.Rt).RectOf("Closs_this") is RectF r && r.Y >= 0f && r.Bottom <= w.Rt.Screen.Height;

    static readonly AppOptions Level7 = new() { Level = 7, Ads = AdsService.Demo };

    [XInputFact]
    public void Every_special_card_shows_its_cards_and_figure_and_a_real_click_deals_the_card_its_label_names()
    {
        // the labels every offer should show, id 0 to 10, as the player reads them
        var expected = Enumerable.Range(0, 11).SelectMany(id =>
        {
            var (cards, shape) = FormationCards.Describe(FormationCards.FirstSpecial + id);
            return new[] { cards, shape };
        }).Order().ToArray();
        var labels = new List<UiDrawCommand>();
        var s = new Steps();
        s.Until("the offer is up", OfferOpen, 3600).Wait(40) // the slide ends
         .Do("read the labels", w =>
         {
             var ui = UiSystem.Of(w.Rt);
             var offers = Enumerable.Range(0, 11).Select(id => ui.RectOf("offer_" + id.ToString(CultureInfo.InvariantCulture))).ToArray();
             Assert.All(offers, o => Assert.NotNull(o));
             labels.AddRange(ui.DrawList.Where(c => c.Kind == UiDrawKind.Text && expected.Contains(c.Text)));
             foreach (var l in labels)
             {
                 var size = ui.TextMeasurer.Measure(l.Text!, l.FontSize);
                 Assert.True(size.X <= l.Rect.Width + 1f, $"\"{l.Text}\" is {size.X:0} px wide in a {l.Rect.Width:0} px box");
                 Assert.True(l.FontSize >= 14f, $"\"{l.Text}\" is drawn {l.FontSize:0} px high");
                 Assert.True(offers.Any(o => o!.Value.Contains(l.Rect.Center)), $"\"{l.Text}\" lies outside every offer");
             }
         });
        GameValue.Reset(); // a fresh process: the save is read, and the ads facade made, at the start
        new GameWindow().Run(s.Step, Level7, maxFrames: 6000, shot: "offer_labels");
        Assert.Equal(expected, labels.Select(l => l.Text!).Order().ToArray());
        // each label is drawn: ink on its face in the picture
        var shot = Shot.Load(Path.Combine(AppContext.BaseDirectory, "shots", "offer_labels.png"));
        foreach (var l in labels)
        {
            int ink = 0, all = 0;
            for (int y = (int)l.Rect.Y; y < (int)l.Rect.Bottom; y++)
                for (int x = (int)l.Rect.X; x < (int)l.Rect.Right; x++, all++)
                    if (Shot.Brightness(shot.At(x, y)) < 600) ink++;
            Assert.True(ink > all / 40, $"\"{l.Text}\" left {ink} dark pixels of {all} in its box");
        }

        // a real click on the first free card: after its ad the thrower holds as many cards as the label says
        string? promised = null;
        int held = -1;
        var pick = new Steps();
        pick.Until("the offer is up", OfferOpen, 3600).Wait(40)
            .Do("to the free card", w =>
            {
                promised = FormationCards.Describe(FormationCards.FirstSpecial + 4).Cards;
                var c = XInput.Centre(w.Rt, "Props_but:4");
                XInput.MoveTo(c.X, c.Y);
            }).Wait(2)
            .Do("press", _ => XInput.Down()).Wait(3).Do("release", _ => XInput.Up())
            .Until("the card is dealt and the thrower takes a touch", w => GameValue.ads_skin_id == 5 && GameWindow.ThrowerReady(w), 1200)
            .Do("count the carried cards", _ => held = PlayerCtrl.playerCtrl!.Transform.GetChild(0).GameObject.GetComponent<Card_set>()!.color_p!.ChildCount)
            .Wait(20);
        GameValue.Reset();
        new GameWindow().Run(pick.Step, Level7, maxFrames: 6000, shot: "offer_picked");
        Assert.Equal(promised, held.ToString(CultureInfo.InvariantCulture) + " cards");
    }
}
