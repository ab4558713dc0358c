using System.Text;
using System.Text.Json;

namespace CardRelay.Content;

/// <summary>
/// Recording and replaying a run. A recording (--record FILE, and in the window always, for F9) notes what the
/// run started from and the input of every frame; replaying it (--script FILE) starts from the same seed, save
/// file, date and power-ups and feeds the same input with the same frame times, so the trace comes out the same.
/// F9 in the window writes a bug-report folder with the recording so far, the save file and the trace.
/// </summary>
public sealed class RecordReplay : IDisposable
{
    /// <summary>Where a window run keeps its recording and trace for F9 when no --record was given.</summary>
    public const string SessionFolder = "last-run";

    readonly ScriptRunner? script;
    readonly bool realInput;
    readonly TextWriter stderr;
    readonly TraceLog trace;
    readonly FileStream? traceCopy;
    readonly string? traceCopyPath;


    /// <summary>The recorder of this run, if it records.</summary>
    public InputRecorder? Recorder { get; }
    /// <summary>Set when --record names a file that cannot be written; the run does not start.</summary>
    public string? Failure { get; }

    /// <summary>The run's options with what a recording it replays started from (its seed, power-ups, data folder);
    /// puts the recording's save file in place.</summary>
    public static AppOptions StartFrom(AppOptions o, TextWriter stderr)
    {
        var s = o.Script;
        if (s == null) return o;
        o = o with { Seed = o.Seed ?? s.Seed, Ads = s.Ads ?? o.Ads, Volley = s.Volley ?? o.Volley, Cut = s.Cut ?? o.Cut };
        if (!s.HasSave) return o;
        // a replay never writes over the player's own save: without --data-dir it plays in a folder of its own
        var dir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "cardrelay-replay-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(dir);
            var path = dir + SaveFile.FileName;
            if (File.Exists(path) && ReadSave(path) != s.Save)
                File.Copy(path, path + ".before-replay", overwrite: true);
            if (s.Save == null) File.Delete(path);
            else File.WriteAllText(path, s.Save, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cardrelay: the recording's save file could not be put in {dir} ({e.Message}); the replay may differ");
        }
        if (o.DataDir == null) stderr.WriteLine("cardrelay: replaying with the recording's save in " + dir);
        return o with { DataDir = dir };
    }

    /// <summary>Call after the data folder is set and before the first scene loads.</summary>
    public RecordReplay(AppOptions o, int seed, Runtime rt, ScriptRunner? script, bool realInput, TextWriter stderr)
    {
        this.script = script;
        this.realInput = realInput;
        this.stderr = stderr;
        trace = rt.Trace;
        if (o.Script?.Date is DateTime date) GameWiring.Of(rt).Now = () => date;

        // a window the player drives keeps its recording and trace for F9
        bool window = !o.Headless && realInput;
        string session = Path.Combine(SaveFile.DataDir, SessionFolder);
        string? path = o.RecordPath ?? (window ? Path.Combine(session, "recording.json") : null);
        if (path == null) return;
        try
        {
            Recorder = new InputRecorder(path, Start(o, seed));
            PressQueue.Queued += Recorder.Pressed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (o.RecordPath != null) { Failure = $"--record {path}: cannot write the file ({e.Message})"; return; }
            // without its session files the window plays on; F9 then says why it cannot write a report
            stderr.WriteLine($"cardrelay: no recording for F9 ({e.Message})");
            return;
        }
        if (!window) return;
        try
        {
            Directory.CreateDirectory(session);
            traceCopyPath = Path.Combine(session, "trace.jsonl");
            traceCopy = new FileStream(traceCopyPath, FileMode.Create, FileAccess.Write, FileShare.Read);
            trace.LineBytesWritten += CopyLine;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            traceCopyPath = null;
            stderr.WriteLine($"cardrelay: a bug report will have no trace ({e.Message})");
        }
    }

    static RecordingStart Start(AppOptions o, int seed)
    {
        var state = new Dictionary<string, JsonElement>();
        if (o.Level is int level) state["level"] = JsonDocument.Parse(level.ToString(System.Globalization.CultureInfo.InvariantCulture)).RootElement.Clone();
        if (o.Script != null) foreach (var (k, v) in o.Script.State) state[k] = v;
        return new RecordingStart
        {
            Seed = seed,
            Size = (o.Width, o.Height),
            Date = o.Script?.Date ?? WallClock.Now,
            Save = File.Exists(SaveFile.FilePath) ? ReadSave(SaveFile.FilePath) : null,
            State = state,
            AdsReady = o.Script?.AdsReady,
            Ads = o.Ads,
            Volley = o.Volley,
            Cut = o.Cut,
        };
    }

    // the file's bytes as text, a byte-order mark included, so writing it back gives the same file
    static string ReadSave(string path) => new UTF8Encoding(false).GetString(File.ReadAllBytes(path));

    /// <summary>The host's frame step: a replay's recorded time, noted by the recording; F9 from the window.</summary>
    public float FrameStep(Runtime rt, float dt)
    {
        dt = script?.FrameTime ?? dt;
        Recorder?.Note(rt, dt);
        if (realInput && rt.Input.GetKeyDown(Key.F9)) WriteBugReport();
        return dt;
    }

    void WriteBugReport()
    {
        if (Recorder == null) { stderr.WriteLine("cardrelay: no bug report: this run has no recording"); return; }
        try
        {
            traceCopy?.Flush();
            var dir = BugReport.Write(SaveFile.DataDir, Recorder, traceCopyPath);
            stderr.WriteLine("cardrelay: bug report written to " + dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cardrelay: the bug report could not be written ({e.Message})");
        }
    }

    void CopyLine(string ev, ReadOnlySpan<byte> line) => traceCopy!.Write(line);

    public void Dispose()
    {
        if (Recorder != null) PressQueue.Queued -= Recorder.Pressed;
        trace.LineBytesWritten -= CopyLine;
        Recorder?.Dispose();
        traceCopy?.Dispose();
    }
}
