using System.Globalization;

namespace CardRelay.Content;

/// <summary>
/// The checked-in winning throws of every level (src/Content/Levels/solutions.txt, found by the level solver), and
/// the bot's aim chooser that plays them.
/// </summary>
public static class LevelSolutions
{
    static IReadOnlyDictionary<int, IReadOnlyList<ThrowChoice>>? table;

    public static IReadOnlyDictionary<int, IReadOnlyList<ThrowChoice>> Table => table ??= Load();

    public static IReadOnlyDictionary<int, IReadOnlyList<ThrowChoice>> Parse(string text)
    {
        var d = new Dictionary<int, IReadOnlyList<ThrowChoice>>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':');
            int level = int.Parse(line[..colon], CultureInfo.InvariantCulture);
            d[level] = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ThrowChoice.Parse).ToArray();
        }
        return d;
    }

    public static string Format(IEnumerable<SolveResult> results) =>
        "# Winning throws per level, one per stage: x offset,y offset (pixels),bend. Written by: cardrelay report --solutions FILE\n"
        + string.Concat(results.OrderBy(r => r.Level).Select(r => $"{r.Level}: {string.Join(" ", r.Line)}\n"));

    static IReadOnlyDictionary<int, IReadOnlyList<ThrowChoice>> Load()
    {
        using var stream = typeof(LevelSolutions).Assembly.GetManifestResourceStream("Levels/solutions.txt");
        if (stream == null) return new Dictionary<int, IReadOnlyList<ThrowChoice>>();
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>The throw for a level's stage; the straight throw where none is known.</summary>
    public static ThrowChoice For(int level, int step) =>
        Table.TryGetValue(level, out var line) && step >= 0 && step < line.Count ? line[step] : default;

    /// <summary>The bot's aim (see <see cref="GameWiring.AimChooser"/>): the solver's line for the current stage.</summary>
    public static (Vector2 offset, float bend) Choose(Runtime rt)
    {
        var c = For(GameValue.level, PlayerCtrl.playerCtrl.OrNull()?.level_step ?? 0);
        return (c.Offset, c.Bend);
    }
}
