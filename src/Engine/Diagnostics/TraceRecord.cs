using System.Text.Json;

namespace CardRelay.Engine;

/// <summary>
/// One trace line read back: its event kind, game time, frame and its other fields by name. The one reader of the
/// trace: whoever looks at trace lines (the launcher, the soak, the benchmarks, the script runner, the solver, the
/// tests) reads them through this instead of matching text.
/// </summary>
public sealed class TraceRecord
{
    readonly JsonElement root;

    TraceRecord(JsonElement root, string line)
    {
        this.root = root;
        Line = line;
        Ev = root.TryGetProperty("ev", out var ev) && ev.ValueKind == JsonValueKind.String ? ev.GetString()! : "";
    }

    /// <summary>The event kind ("panel", "hit", ...); empty for a line without one.</summary>
    public string Ev { get; }

    /// <summary>The line as it was written.</summary>
    public string Line { get; }

    /// <summary>Game seconds.</summary>
    public double T => Num("t") ?? 0;

    /// <summary>The game frame.</summary>
    public long F => Int("f") ?? 0;

    /// <summary>Reads one line; throws <see cref="JsonException"/> when it is not one JSON object.</summary>
    public static TraceRecord Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a trace line is one JSON object");
        return new TraceRecord(doc.RootElement.Clone(), line);
    }

    /// <summary>Reads one line, or gives null for a line that is not one whole JSON object (a file still being written).</summary>
    public static TraceRecord? TryParse(string line)
    {
        try { return Parse(line); }
        catch (JsonException) { return null; }
    }

    /// <summary>Every record of a trace file, skipping blank lines.</summary>
    public static IEnumerable<TraceRecord> ReadFile(string path) => ReadAll(File.ReadLines(path));

    /// <summary>Every record of these lines, skipping blank lines.</summary>
    public static IEnumerable<TraceRecord> ReadAll(IEnumerable<string> lines) =>
        lines.Where(l => !string.IsNullOrWhiteSpace(l)).Select(Parse);

    public bool Has(string key) => root.TryGetProperty(key, out _);

    /// <summary>The field's JSON value; throws <see cref="KeyNotFoundException"/> when the line has no such field.</summary>
    public JsonElement GetProperty(string key) => root.GetProperty(key);

    /// <summary>The field's JSON value, when there is one.</summary>
    public JsonElement? Field(string key) => root.TryGetProperty(key, out var v) ? v : null;

    public string? Str(string key) => Field(key) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    public long? Int(string key) => Field(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt64(out long n) ? n : null;

    public double? Num(string key) => Field(key) is { ValueKind: JsonValueKind.Number } v ? v.GetDouble() : null;

    public bool? Bool(string key) => Field(key) switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => null,
    };

    /// <summary>The field as text: a string as it is, true or false, any other value as its JSON; null when absent.</summary>
    public string? Text(string key) => Field(key) switch
    {
        null => null,
        { ValueKind: JsonValueKind.String } v => v.GetString(),
        { ValueKind: JsonValueKind.True } => "true",
        { ValueKind: JsonValueKind.False } => "false",
        { } v => v.GetRawText(),
    };

    /// <summary>Whether this is an event of kind ev whose fields read (as <see cref="Text"/>) as the given texts.</summary>
    public bool Is(string ev, IReadOnlyList<(string Key, string Value)> fields)
    {
        if (Ev != ev) return false;
        foreach (var (k, v) in fields)
            if (Text(k) != v) return false;
        return true;
    }

    /// <inheritdoc cref="Is(string, IReadOnlyList{ValueTuple{string, string}})"/>
    public bool Is(string ev, params (string Key, string Value)[] fields) => Is(ev, (IReadOnlyList<(string, string)>)fields);

    public override string ToString() => Line;
}
