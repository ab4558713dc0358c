using System.Text.Json;
using CardRelay.Content;
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using CardRelay.Game;

namespace CardRelay.Desktop.Tests;

/// <summary>
/// A window run on real X input, at the window's own varying frame times, recorded and replayed headless: the
/// replay's trace is the window's. F9 writes a bug report whose recording replays to the report's trace.
/// </summary>
public sealed class RecordReplayWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cardrelay-xrec-" + Guid.NewGuid().ToString("N"));

    public RecordReplayWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static bool Ready(GameWindow w) =>
        w.Rt.Scenes.ActiveIndex == 1 && PlayerCtrl.playerCtrl.OrNull() is { } pc && pc.GameObject.Runtime == w.Rt && ThrowAim.CanTakeTouch(pc);

    static void MoveToButton(GameWindow w, string name)
    {
        var r = UiSystem.Of(w.Rt).RectOf(name);
        Assert.True(r != null, name + " is not on screen");
        XInput.MoveTo(r.Value.Center.X, r.Value.Center.Y);
    }

    // what the window reports about this machine (no sound card under a virtual display, a missing font) is the
    // window's own line: a headless run has no devices to report on
    static readonly string[] DeviceReports = ["no sound device", "no TTF font", "shader ", "blit from the screen"];

    static string[] GameLines(string path) =>
        File.ReadAllLines(path).Where(l => !(l.Contains("\"ev\":\"log\"") && DeviceReports.Any(d => l.Contains("\"text\":\"" + d)))).ToArray();

    static string[] Replay(string recording, string dataDir, string trace, IHost? window = null)
    {
        GameValue.Reset();
        var script = Script.Parse(File.ReadAllText(recording));
        var (w, h) = script.Size!.Value;
        var err = new StringWriter();
        var o = new AppOptions { Headless = window == null, Script = script, Width = w, Height = h, DataDir = dataDir, TracePath = trace };
        int code = GameApp.Run(o, window ?? new HeadlessHost(), err);
        Assert.True(code == 0, err.ToString());
        return GameLines(trace);
    }

    [XInputFact]
    public void A_window_run_on_real_input_replays_headless_to_its_trace_and_F9_writes_a_report_that_replays()
    {
        string recording = Path.Combine(dir, "window.json"), trace = Path.Combine(dir, "window.jsonl"), report = Path.Combine(dir, "report");
        var s = new Steps();
        s.Until("the thrower takes a touch", Ready);
        // a click that opens the skin shop (its button shows until the first throw), Esc closes it
        s.Do("to Skin_open", w => MoveToButton(w, "Skin_open")).Wait(2)
         .Do("tap", _ => XInput.Tap())
         .Until("the skin shop opens", _ => GameObject.Find("skin_ui") != null, 30).Wait(3)
         .Do("Esc", _ => XInput.Key("Escape"))
         .Until("the skin shop closes", _ => GameObject.Find("skin_ui") == null, 30)
         .Until("the thrower takes a touch again", Ready, 120);
        // a stroke up the lane, bent to the right
        s.Do("start", _ => XInput.MoveTo(270, 860)).Wait(2).Do("press", _ => XInput.Down()).Wait(2);
        for (int i = 1; i <= 8; i++)
        {
            float y = 860 - i * 55, x = 270 + i * i * 1.5f;
            s.Do($"drag {i}", _ => XInput.MoveTo(x, y)).Wait(1);
        }
        s.Do("release", _ => XInput.Up()).Wait(200);
        // F9: the report folder, kept before the run's data folder goes
        string? written = null;
        s.Do("F9", _ => XInput.Key("F9"))
         .Until("the report is written", w =>
         {
             var root = Path.Combine(w.DataDir, BugReport.Folder);
             written = Directory.Exists(root) ? Directory.GetDirectories(root).SingleOrDefault() : null;
             return written != null && File.Exists(Path.Combine(written, "trace.jsonl"));
         }, 60)
         .Do("keep the report", _ =>
         {
             Directory.CreateDirectory(report);
             foreach (var f in Directory.GetFiles(written!)) File.Copy(f, Path.Combine(report, Path.GetFileName(f)));
         })
         .Wait(20);
        GameValue.Reset(); // a fresh process: the save is read, or made, at the start
        var window = new GameWindow();
        window.Run(s.Step, new AppOptions { RecordPath = recording, TracePath = trace }, maxFrames: 3000, fixedStep: false);

        // the window's own frame times, the real press, moves and release, the click and the key are all in it
        var steps = JsonDocument.Parse(File.ReadAllText(recording)).RootElement.GetProperty("steps").EnumerateArray().ToList();
        var times = steps.Where(e => e.TryGetProperty("dt", out _)).Select(e => e.GetProperty("dt").GetSingle()).Distinct().Count();
        Assert.True(times > 10, $"only {times} distinct frame times: the window's clock was not recorded");
        Assert.True(steps.Count(e => e.TryGetProperty("down", out var d) && d.GetBoolean()) >= 2, "the press and the tap are not both in the recording");
        Assert.Contains(steps, e => e.TryGetProperty("keys", out var k) && k.EnumerateArray().Any(x => x.GetString() == "Escape"));
        Assert.DoesNotContain(steps, e => e.TryGetProperty("keys", out var k) && k.EnumerateArray().Any(x => x.GetString() == "F9"));
        Assert.Contains(window.Log, l => l == "cardrelay: bug report written to " + written);
        Assert.Equal(new[] { "player01.json", "recording.json", "trace.jsonl" }, Directory.GetFiles(report).Select(f => Path.GetFileName(f)).Order().ToArray());

        var windowTrace = GameLines(trace);
        Assert.Contains(windowTrace, l => l.Contains("\"ev\":\"fire\""));
        Assert.Contains(windowTrace, l => l.Contains("\"name\":\"skin_ui\",\"shown\":true"));
        Assert.Equal(windowTrace, Replay(recording, window.DataDir, Path.Combine(dir, "replay.jsonl")));
        // in a window again, at the recorded frame times instead of its own
        Assert.Equal(windowTrace, Replay(recording, window.DataDir, Path.Combine(dir, "window-replay.jsonl"), new RaylibHost()));

        // the report's recording ends where F9 was pressed: its replay runs that far, trace line for trace line
        var reportTrace = GameLines(Path.Combine(report, "trace.jsonl"));
        var reportReplay = Replay(Path.Combine(report, "recording.json"), window.DataDir, Path.Combine(dir, "report-replay.jsonl"));
        Assert.True(reportTrace.Length > 20);
        Assert.Equal(reportTrace, reportReplay.Take(reportTrace.Length));
    }
}
