using System.Buffers;
using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>What a recorded run started from: everything a replay needs besides the input.</summary>
public sealed record RecordingStart
{
    public int Seed { get; init; }
    public (int w, int h) Size { get; init; }
    public DateTime Date { get; init; }
    /// <summary>The save file's text at the start; null when there was none.</summary>
    public string? Save { get; init; }
    public IReadOnlyDictionary<string, JsonElement> State { get; init; } = new Dictionary<string, JsonElement>();
    public bool? AdsReady { get; init; }
    public string Ads { get; init; } = "none";
    public int? Volley { get; init; }
    public bool Cut { get; init; }
}

/// <summary>
/// Writes a run as a script that replays it to the same trace: what it started from, then one "frame" step for
/// every frame whose input differs from the frame before (pointer, button, keys, wheel, buttons pressed by name,
/// frame time, screen size, focus). The file is complete after every frame: the steps so far and a last step
/// naming the frame reached, which is written over as the run goes on.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    const float Fixed = 1f / 60f;

    readonly FileStream file;
    readonly ArrayBufferWriter<byte> buffer = new(256);
    // quotes in the saved file's text stay readable
    static readonly JsonWriterOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    readonly List<string> buttons = new();
    long tailAt;
    bool first = true;
    bool lastDown, lastFocus = true;
    Vector2 lastPointer;
    Key[] lastHeld = [];
    Utf8JsonWriter? step;
    (int, int) lastSize;

    public InputRecorder(string path, RecordingStart start)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        lastSize = start.Size;
        using (var w = new Utf8JsonWriter(buffer, Plain))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", start.Seed);
            w.WriteStartArray("size"); w.WriteNumberValue(start.Size.w); w.WriteNumberValue(start.Size.h); w.WriteEndArray();
            w.WriteString("date", start.Date.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("save", start.Save);
            w.WriteString("ads", start.Ads);
            if (start.Volley is int v) w.WriteNumber("volley", v);
            w.WriteBoolean("cut", start.Cut);
            if (start.AdsReady is bool ready) w.WriteBoolean("ads_ready", ready);
            if (start.State.Count > 0)
            {
                w.WriteStartObject("state");
                foreach (var (k, value) in start.State) { w.WritePropertyName(k); value.WriteTo(w); }
                w.WriteEndObject();
            }
            w.Flush();
        }
        // the head's object stays open: the steps are written by hand after it, as the run goes
        file.Write(buffer.WrittenSpan);
        file.Write(",\n  \"steps\": [\n"u8);
        tailAt = file.Position;
        WriteTail(0);
    }

    public string Path { get; }

    /// <summary>A button pressed by name (by a script or the bot) for the frame about to run.</summary>
    public void Pressed(string name) => buttons.Add(name);

    /// <summary>Notes the input of the frame about to run; returns its time step unchanged.</summary>
    public float Note(Runtime rt, float dt)
    {
        var input = rt.Input;
        long frame = rt.Time.FrameCount + 1;
        var held = Recordable(input.KeysHeld);
        var pressed = Recordable(input.KeysPressed);
        var size = (rt.Screen.Width, rt.Screen.Height);
        bool pointerMoved = first || input.PointerPosition != lastPointer;
        bool downChanged = first || input.PointerDown != lastDown;
        bool heldChanged = !held.AsSpan().SequenceEqual(lastHeld);
        bool sizeChanged = size != lastSize;
        bool focusChanged = rt.HasFocus != lastFocus;
        bool any = pointerMoved || downChanged || heldChanged || sizeChanged || focusChanged || pressed.Length > 0
                   || input.WheelDelta != 0f || buttons.Count > 0 || dt != Fixed;
        if (any)
        {
            buffer.Clear();
            // one writer for the whole recording: a window frame with its own time step notes every frame
            if (step == null) step = new Utf8JsonWriter(buffer, Plain);
            else step.Reset(buffer);
            var w = step;
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                if (pointerMoved) { w.WriteStartArray("pointer"); w.WriteNumberValue(input.PointerPosition.X); w.WriteNumberValue(input.PointerPosition.Y); w.WriteEndArray(); }
                if (downChanged) w.WriteBoolean("down", input.PointerDown);
                if (pressed.Length > 0) Keys(w, "keys", pressed);
                if (heldChanged) Keys(w, "held", held);
                if (input.WheelDelta != 0f) w.WriteNumber("wheel", input.WheelDelta);
                if (buttons.Count > 0) { w.WriteStartArray("buttons"); foreach (var b in buttons) w.WriteStringValue(b); w.WriteEndArray(); }
                if (dt != Fixed) w.WriteNumber("dt", dt);
                if (sizeChanged) { w.WriteStartArray("size"); w.WriteNumberValue(size.Width); w.WriteNumberValue(size.Height); w.WriteEndArray(); }
                if (focusChanged) w.WriteBoolean("focus", rt.HasFocus);
                w.WriteEndObject();
                w.Flush();
            }
            file.Position = tailAt;
            file.Write("    "u8);
            file.Write(buffer.WrittenSpan);
            file.Write(",\n"u8);
            tailAt = file.Position;
        }
        first = false;
        lastPointer = input.PointerPosition;
        lastDown = input.PointerDown;
        lastHeld = held;
        lastSize = size;
        lastFocus = rt.HasFocus;
        buttons.Clear();
        WriteTail(frame);
        return dt;
    }

    /// <summary>Copies the recording so far (complete, as if the run ended here) to another file.</summary>
    public void CopyTo(string destination)
    {
        file.Flush();
        using var src = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var dst = new FileStream(destination, FileMode.Create, FileAccess.Write, FileShare.None);
        src.CopyTo(dst);
    }

    public void Dispose()
    {
        step?.Dispose();
        file.Dispose();
    }

    // the last step names the frame reached, so a replay runs exactly as long
    void WriteTail(long frame)
    {
        file.Position = tailAt;
        Span<byte> tail = stackalloc byte[64];
        System.Text.Unicode.Utf8.TryWrite(tail, System.Globalization.CultureInfo.InvariantCulture, $"    {{ \"frame\": {Math.Max(1, frame)} }} ] }}\n", out int written);
        file.Write(tail[..written]);
        if (file.Length > file.Position) file.SetLength(file.Position);
        file.Flush();
    }

    // F9 is the bug-report key of the window, not the game's input
    static Key[] Recordable(IReadOnlyCollection<Key> keys) =>
        keys.Count == 0 ? [] : keys.Where(k => k != Key.F9).OrderBy(k => (int)k).ToArray();

    static void Keys(Utf8JsonWriter w, string name, Key[] keys)
    {
        w.WriteStartArray(name);
        foreach (var k in keys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }
}
