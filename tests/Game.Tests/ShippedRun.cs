using System.Text.Json;
using CardRelay.Engine;
using CardRelay.Content;

namespace CardRelay.Game.Tests;

/// <summary>
/// The game as the launcher runs it (headless, seeded, the shipped levels, the real scene start order), fed a script;
/// its trace is read back as events.
/// </summary>
internal sealed class ShippedRun
{
    public readonly List<TraceRecord> Events;
    public readonly int Code;
    public readonly string Errors;
    public readonly string Dir;

    ShippedRun(List<TraceRecord> events, int code, string errors, string dir)
    {
        Events = events;
        Code = code;
        Errors = errors;
        Dir = dir;
    }

    /// <summary>Runs the game with the given arguments and, when given, a script (its JSON text).</summary>
    public static ShippedRun Start(string? script, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("cardrelay-shipped-").FullName;
        var trace = Path.Combine(dir, "trace.jsonl");
        var all = new List<string> { "--headless", "--data-dir", dir, "--trace", trace };
        if (script != null)
        {
            var path = Path.Combine(dir, "script.json");
            File.WriteAllText(path, script);
            all.AddRange(new[] { "--script", path });
        }
        all.AddRange(args);
        GameValue.Reset();
        var err = new StringWriter();
        int code;
        try { code = Cli.Run(all.ToArray(), new StringWriter(), err); }
        finally { AdsService.Mode = AdsService.None; } // the launcher sets it for the process; later tests expect none
        var events = TraceRecord.ReadFile(trace).ToList();
        return new ShippedRun(events, code, err.ToString(), dir);
    }

    public static string Ev(TraceRecord e) => e.Ev;

    public IEnumerable<TraceRecord> Of(string ev) => Events.Where(e => e.Ev == ev);

    /// <summary>The trace's error lines, for assertion messages.</summary>
    public string ErrorText => Errors + string.Join("\n", Of("error").Select(e => e.Str("text")));

    /// <summary>The global state written at the end of the run.</summary>
    public JsonElement EndState => Of("end").Last().Field("state")!.Value;

    /// <summary>The first level of the catalogue that matches.</summary>
    public static LevelEntry FirstLevel(Func<LevelEntry, bool> match) => LevelFactory.Catalogue.OrderBy(l => l.Number).First(match);
}
