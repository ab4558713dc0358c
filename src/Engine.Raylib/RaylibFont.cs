using System.Diagnostics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// The UI font: a bold sans TTF found on the system (no font file ships with the game), loaded once at a
/// large size and scaled down with bilinear filtering; raylib's built-in font if none is found.
/// </summary>
public sealed class RaylibFont : IDisposable
{
    /// <summary>Glyphs drawn: printable ASCII plus the symbols the UI uses.</summary>
    public static readonly int[] Codepoints =
        Enumerable.Range(32, 95).Concat(new[] { 0x2022, 0x00D7, 0x00E9, 0x2605, 0x2713, 0x2190, 0x2192 }).ToArray();

    public const int LoadSize = 96;

    readonly RFont font;
    readonly bool owned;

    RaylibFont(RFont font, bool owned, string? path)
    {
        this.font = font;
        this.owned = owned;
        Path = path;
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? Path { get; }
    public bool IsTrueType => owned;
    internal RFont Font => font;

    /// <summary>Loads the first usable system font; needs the window (a GL context).</summary>
    public static RaylibFont Load(Action<string> log)
    {
        foreach (var path in Candidates())
        {
            if (!File.Exists(path)) continue;
            var f = LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
            if (IsFontValid(f) && f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
                return new RaylibFont(f, true, path);
            }
        }
        log("no TTF font found: using the built-in font");
        return new RaylibFont(GetFontDefault(), false, null);
    }

    /// <summary>Where to look, best first: a font next to the program, fontconfig's choice, the usual folders.</summary>
    public static IEnumerable<string> Candidates()
    {
        var own = System.IO.Path.Combine(AppContext.BaseDirectory, "fonts");
        if (Directory.Exists(own))
            foreach (var f in Directory.EnumerateFiles(own, "*.ttf").Order()) yield return f;
        var fc = FontConfigMatch("DejaVu Sans:bold");
        if (fc != null) yield return fc;
        string[] linux =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        };
        foreach (var f in linux) yield return f;
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(win)) win = @"C:\Windows\Fonts";
        foreach (var f in new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf" }) yield return System.IO.Path.Combine(win, f);
        foreach (var f in new[] { "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
                     "/System/Library/Fonts/Supplemental/Verdana Bold.ttf" }) yield return f;
    }

    static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            var path = output.Trim();
            // fontconfig falls back to any font; only take a TrueType file
            return p.ExitCode == 0 && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception) { return null; } // no fontconfig here
    }

    public float Spacing(float size) => owned ? size * 0.02f : size / 10f;

    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : MeasureTextEx(font, text, size, Spacing(size));

    /// <summary>Draws with the top-left corner at pos (window pixels).</summary>
    public void Draw(string text, Vector2 pos, float size, RColor color) =>
        DrawTextEx(font, text, pos, size, Spacing(size), color);

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}

/// <summary>Text sizes for UI layout, from the font the window draws with.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly RaylibFont font;
    public RaylibTextMeasurer(RaylibFont font) => this.font = font;
    public Vector2 Measure(string text, float fontSize) => font.Measure(text, fontSize);
}
