using System.Buffers;
using System.Text;
using System.Text.Json;

namespace CardRelay.Engine;

/// <summary>
/// The event trace: one JSON object a line with the game time "t", the frame "f" and the kind "ev".
/// Disabled traces cost one branch per event.
/// </summary>
public sealed class TraceLog : IDisposable
{
    readonly ArrayBufferWriter<byte> buffer = new(512);
    readonly Utf8JsonWriter json;
    readonly Stream? output;
    readonly bool ownsOutput;
    readonly List<string>? captured;
    /// <summary>
    /// Events are stamped with time 0 and frame 0 until SetClock supplies a real source.
    /// </summary>
    Func<(double t, long f)> clock = () => (0, 0);

    public TraceLog(Stream? output = null, bool ownsOutput = false, bool capture = false)
    {
        this.output = output;
        this.ownsOutput = ownsOutput;
        if (capture) captured = new List<string>();
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = true });
    }

    public static TraceLog Disabled { get; } = new();

    public bool Enabled => output != null || captured != null;

    /// <summary>Every line written so far, when the trace was made with capture on.</summary>
    public IReadOnlyList<string> Lines => captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Raised with every finished line (used by scripts waiting for an event).</summary>
    public event Action<string, string>? LineWritten;

    /// <summary>Raised with every finished line as written, its end included, for a copy that needs no string.</summary>
    public event LineBytes? LineBytesWritten;

    public delegate void LineBytes(string ev, ReadOnlySpan<byte> line);

    internal void SetClock(Func<(double t, long f)> c) => clock = c;

    bool closed;

    /// <summary>Ends the trace: nothing after this line is written (the teardown of the run's objects that follows
    /// the "end" event reports nothing more), and the output is flushed.</summary>
    public void Close()
    {
        closed = true;
        Flush();
    }

    public TraceEvent Begin(string ev)
    {
        if (closed || (!Enabled && LineWritten == null && LineBytesWritten == null)) return default;
        var (t, f) = clock();
        json.Reset();
        buffer.Clear();
        json.WriteStartObject();
        json.WriteNumber("t", Math.Round(t, 4));
        json.WriteNumber("f", f);
        json.WriteString("ev", ev);
        return new TraceEvent(this, ev);
    }

    internal Utf8JsonWriter Writer => json;

    internal void Finish(string ev)
    {
        json.WriteEndObject();
        json.Flush();
        int length = buffer.WrittenCount;
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        // The line and its end in one write: an unbuffered file never holds half a line.
        output?.Write(buffer.WrittenSpan);
        LineBytesWritten?.Invoke(ev, buffer.WrittenSpan);
        var span = buffer.WrittenSpan[..length];
        if (captured != null || LineWritten != null)
        {
            var line = Encoding.UTF8.GetString(span);
            captured?.Add(line);
            LineWritten?.Invoke(ev, line);
        }
    }

    public void Flush() => output?.Flush();

    public void Dispose()
    {
        output?.Flush();
        // The stream is flushed in either case but closed only when this log owns it.
        if (ownsOutput) output?.Dispose();
        json.Dispose();
    }
}

/// <summary>An event being written; add fields, then call End.</summary>
public readonly struct TraceEvent
{
    readonly TraceLog? log;
    readonly string ev;

    internal TraceEvent(TraceLog log, string ev) { this.log = log; this.ev = ev; }

    public bool Active => log != null;

    public TraceEvent Str(string key, string? value) { if (log != null) { if (value == null) log.Writer.WriteNull(key); else log.Writer.WriteString(key, value); } return this; }
    public TraceEvent Int(string key, long value) { log?.Writer.WriteNumber(key, value); return this; }
    /// <summary>
    /// JSON has no NaN or infinity, so those are written as 0.
    /// </summary>
    public TraceEvent Num(string key, double value) { log?.Writer.WriteNumber(key, double.IsFinite(value) ? Math.Round(value, 5) : 0); return this; }
    public TraceEvent Bool(string key, bool value) { log?.Writer.WriteBoolean(key, value); return this; }
    /// <summary>
    /// The text goes in unchecked, so the caller must pass exactly one complete JSON value or the
    /// whole line becomes unreadable.
    /// </summary>
    public TraceEvent Raw(string key, string json) { if (log != null) { log.Writer.WritePropertyName(key); log.Writer.WriteRawValue(json, skipInputValidation: true); } return this; }
    public TraceEvent IntArray(string key, IReadOnlyList<int> values)
    {
        if (log == null) return this;
        log.Writer.WriteStartArray(key);
        foreach (var v in values) log.Writer.WriteNumberValue(v);
        log.Writer.WriteEndArray();
        return this;
    }
    public void End() => log?.Finish(ev);
}
