/*
 * Draws one line of text through the host's font and compares the inked box in the screenshot with
 * the size the font measured. The font and renderer are taken in the Ready callback, while the
 * host is running, and the shot is read once the run has ended.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using EColor = CardRelay.Engine.Color;

namespace CardRelay.Desktop.Tests;

public sealed class TextTests
{
    [WindowFact]
    public void Text_draws_in_the_system_ttf_font_at_the_size_it_measures()
    {
        // Decides which kind of font to expect, so the test also holds on a machine with none of
        // the candidate files.
        bool haveTtf = RaylibFont.Candidates().Any(File.Exists);
        var host = new RaylibHost();
        RaylibFont? font = null;
        Vector2 size = default;
        var path = Path.Combine(AppContext.BaseDirectory, "shots", "text.png");
        using (var rt = new Runtime(1))
        {
            WindowRun.AddCamera(new Vector3(0, 1, -5), Vector3.Zero, EColor.Black);
            host.Run(rt, new HostOptions
            {
                MaxFrames = 2, HiddenWindow = true, ScreenshotPath = path,
                Ready = _ =>
                {
                    font = host.Font!;
                    Assert.Equal(haveTtf, font.IsTrueType);
                    size = font.Measure("Score 123 ★", 64);
                    // Drawn as an overlay at (40, 100), the origin for the ranges below.
                    host.Renderer!.Overlay = _ => font.Draw("Score 123 ★", new Vector2(40, 100), 64, Raylib_cs.Color.White);
                },
            });
        }
        var shot = Shot.Load(path);
        var box = shot.Find(c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.NotNull(box);
        var (minX, minY, maxX, maxY) = box.Value;
        // Glyphs may start a little inside their box, hence up to 12 pixels of slack here.
        Assert.InRange(minX, 40, 52);
        Assert.InRange(minY, 100, 125);
        Assert.InRange(maxX - minX, size.X * 0.85f, size.X * 1.02f);
        // The line's box ends at 100 + 64 = 164; 4 pixels are spare.
        Assert.InRange(maxY, 140, 164 + 4);
    }
}
