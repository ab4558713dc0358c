/*
 * Turns the level text into immutable records that LevelFactory later builds into templates. Load
 * reads the embedded text and passes it to Parse, which walks it line by line, gathers stages
 * under the current level and stores that level when the next one starts or the text ends.
 * ParseStage splits a line at its first colon into settings and elements, and ParseElements reads
 * the latter. Syntax errors stop the parse with the line number, while element settings stay as
 * strings and are converted only when a builder asks for them.
 */
using System.Globalization;

namespace CardRelay.Content;

/// <summary>One element of a stage: a kind from the factory table, a position in stage space and its settings.</summary>
public sealed record ElementEntry(string Kind, Vector3 Position, IReadOnlyDictionary<string, string> Args)
{
    /// <summary>
    /// A missing key and an unreadable value both give the fallback, so a mistyped number raises no
    /// error.
    /// </summary>
    public float Num(string key, float fallback) =>
        Args.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    /// <summary>
    /// Accepts whole numbers only: speed=2.5 gives the fallback, not 2.
    /// </summary>
    public int Int(string key, int fallback) =>
        Args.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public string Str(string key, string fallback) => Args.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>
/// A stage in stage space: the throw starts at the origin and runs along +z; the catcher (or, for the finale,
/// the pile) stands at z = Length, x = CatcherX.
/// </summary>
public sealed record StageEntry(float Length, float CatcherX, bool Finale, string Pile, Vector3 PileSize, IReadOnlyList<ElementEntry> Elements);

/// <summary>
/// LevelFactory sorts levels by Number and looks them up by position, so the numbers must run from
/// 1 without gaps or repeats; Parse does not check this. A level without stages is accepted, and
/// its LastStage is -1.
/// </summary>
public sealed record LevelEntry(int Number, string Title, IReadOnlyList<StageEntry> Stages)
{
    /// <summary>The index of the last stage (N).</summary>
    public int LastStage => Stages.Count - 1;
}

/// <summary>
/// Reads the level catalogue: plain text a person can read and diff. A block per level:
/// <code>
/// level 4 "pickups"
/// stage 14 x=0 : coin(0,1.7,5) ball(-1,1.6,8,cards=4)
/// finale 16 burst 6x5x3 : target(0,2,8)
/// </code>
/// Lines starting with # are comments. Positions are (x, y, z) in stage space.
/// </summary>
public static class LevelCatalogue
{
    public static IReadOnlyList<LevelEntry> Parse(string text)
    {
        var levels = new List<LevelEntry>();
        // Null means no level line has been read yet, which is how a stage without a level is
        // detected.
        int? number = null;
        string title = "";
        var stages = new List<StageEntry>();
        int lineNo = 0;
        void Flush()
        {
            // The array copy matters because the stages list is cleared and reused for the next
            // level.
            if (number is int n) levels.Add(new LevelEntry(n, title, stages.ToArray()));
            stages.Clear();
        }
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the text, starting at 1.
            lineNo++;
            // Trimming also removes the carriage return left by Windows line endings.
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                if (line.StartsWith("level ", StringComparison.Ordinal))
                {
                    // Must run before number and title are overwritten, since it stores the
                    // previous level from them.
                    Flush();
                    var rest = line[6..].Trim();
                    // For level 4 "pickups", rest is 4 "pickups" and q is 2, giving number 4 and
                    // title pickups; without a quote the title is empty.
                    int q = rest.IndexOf('"');
                    var numText = q >= 0 ? rest[..q].Trim() : rest;
                    number = int.Parse(numText, CultureInfo.InvariantCulture);
                    title = q >= 0 ? rest[(q + 1)..].TrimEnd('"') : "";
                }
                else if (line.StartsWith("stage ", StringComparison.Ordinal) || line.StartsWith("finale ", StringComparison.Ordinal))
                {
                    if (number == null) throw new FormatException("a stage before any level");
                    stages.Add(ParseStage(line));
                }
                else throw new FormatException("expected level, stage or finale");
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                // Failures from the helpers arrive here too, such as the index error from a stage
                // line with no length, and leave as one exception type that names the line.
                throw new FormatException($"levels line {lineNo}: {e.Message}: \"{line}\"");
            }
        }
        // No level line follows the last level, so it has to be stored here.
        Flush();
        return levels;
    }

    /// <summary>
    /// For "finale 16 burst 6x5x3 : target(0,2,8)" the head holds four words, giving length 16, x
    /// 0, pile burst and size (6, 3, 5).
    /// </summary>
    static StageEntry ParseStage(string line)
    {
        bool finale = line.StartsWith("finale", StringComparison.Ordinal);
        int colon = line.IndexOf(':');
        var head = (colon >= 0 ? line[..colon] : line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var body = colon >= 0 ? line[(colon + 1)..] : "";
        float length = F(head[1]);
        float cx = 0;
        string pile = "";
        var size = Vector3.Zero;
        for (int i = 2; i < head.Length; i++)
        {
            // Settings may come in any order. The x= test has to come first, because x=2 also
            // contains the x that marks a pile size.
            var h = head[i];
            if (h.StartsWith("x=", StringComparison.Ordinal)) cx = F(h[2..]);
            else if (finale && h is "burst" or "wave" or "none") pile = h;
            else if (finale && h.Contains('x'))
            {
                var d = h.Split('x');
                // Two parts, as in 6x5, fail on d[2] and are reported by Parse. If no size is
                // given it stays zero, and LevelFactory uses 6 wide, 3 high and 4 deep.
                size = new Vector3(F(d[0]), F(d[2]), F(d[1])); // width x depth x height
            }
            else throw new FormatException($"unknown stage setting \"{h}\"");
        }
        if (finale && pile.Length == 0) throw new FormatException("a finale needs burst, wave or none");
        return new StageEntry(length, cx, finale, pile, size, ParseElements(body));
    }

    /// <summary>
    /// The index i moves over the text one element at a time, past spaces and semicolons, then to
    /// just after the closing bracket.
    /// </summary>
    static List<ElementEntry> ParseElements(string body)
    {
        var list = new List<ElementEntry>();
        int i = 0;
        while (i < body.Length)
        {
            while (i < body.Length && (char.IsWhiteSpace(body[i]) || body[i] == ';')) i++;
            if (i >= body.Length) break;
            int open = body.IndexOf('(', i);
            // The first closing bracket ends the element, so a value cannot contain one.
            int close = open < 0 ? -1 : body.IndexOf(')', open);
            if (open < 0 || close < 0) throw new FormatException("an element needs kind(x,y,z,...)");
            // Any name passes here; LevelFactory.Build rejects unknown kinds.
            var kind = body[i..open].Trim();
            var parts = body[(open + 1)..close].Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length < 3) throw new FormatException($"{kind} needs x, y and z");
            var pos = new Vector3(F(parts[0]), F(parts[1]), F(parts[2]));
            var args = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int k = 3; k < parts.Length; k++)
            {
                // Only the first equals sign splits, so a=b=c gives key a and value b=c. Spaces
                // beside the sign stay in the key or value, and a repeated key keeps its last
                // value.
                var kv = parts[k].Split('=', 2);
                if (kv.Length != 2) throw new FormatException($"{kind}: \"{parts[k]}\" is not key=value");
                args[kv[0]] = kv[1];
            }
            list.Add(new ElementEntry(kind, pos, args));
            i = close + 1;
        }
        return list;
    }

    /// <summary>
    /// Unlike Num, this throws on bad input, so lengths and positions are never replaced by a
    /// default. The invariant culture keeps 1.7 readable on machines that use a decimal comma.
    /// </summary>
    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The checked-in catalogue (src/Content/Levels/levels.txt, embedded).</summary>
    public static IReadOnlyList<LevelEntry> Load()
    {
        using var stream = typeof(LevelCatalogue).Assembly.GetManifestResourceStream("Levels/levels.txt")
            ?? throw new InvalidOperationException("The level catalogue is missing from the build.");
        using var reader = new StreamReader(stream);
        // Parses afresh on each call; LevelFactory.Catalogue keeps the result for reuse.
        return Parse(reader.ReadToEnd());
    }
}
