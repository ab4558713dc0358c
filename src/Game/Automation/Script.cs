/*
 * Turns the JSON text of an input script into a list of typed steps plus the settings of the run,
 * refusing anything malformed before a single step can play. Script.Parse walks the root object
 * once and hands each entry of "steps" to ParseStep, which passes recorded frames on to
 * ParseFrame. Small readers below them check JSON kind and range, and report a fault as a
 * ScriptException that names the step or key. The JSON document is disposed when Parse ends, so
 * what the returned Script holds must be copied out of it. Steps can also be built directly in
 * code, as the level solver does, and then none of these checks run.
 */
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>
/// Each kind matches an action key of the same name in lower case. A new kind also needs its key in
/// ParseStep's action list, in the "no known action" message and in the switch, whose default
/// branch takes whatever is left as Key.
/// </summary>
public enum ScriptStepKind { Wait, Until, Drag, Throw, Tap, Press, Key, Frame }

/// <summary>One step of an input script.</summary>
public sealed record ScriptStep(ScriptStepKind Kind)
{
    /// <summary>
    /// Read for Wait steps; the parser keeps it within 0 to 36000, both included.
    /// </summary>
    public float Seconds { get; init; }
    public string EventKind { get; init; } = "";
    /// <summary>
    /// Key and value pairs from the text after the colon of an "until"; empty when only the event
    /// kind was given.
    /// </summary>
    public IReadOnlyList<(string key, string value)> EventFields { get; init; } = Array.Empty<(string, string)>();
    /// <summary>
    /// ParseStep sets this explicitly, starting from its own 30, so changing the default here alone
    /// affects only steps built in code.
    /// </summary>
    public float Timeout { get; init; } = 30f;
    /// <summary>
    /// A parsed Drag has two or more points, a parsed Tap exactly one.
    /// </summary>
    public IReadOnlyList<Vector2> Points { get; init; } = Array.Empty<Vector2>();
    /// <summary>
    /// ParseStep repeats this 0.4 for a drag without "duration"; keep the two equal.
    /// </summary>
    public float Duration { get; init; } = 0.4f;
    public Vector2 Offset { get; init; }
    public float Bend { get; init; }
    public string Name { get; init; } = "";
    public Key Key { get; init; }

    // ----- a recorded frame: the input as the game read it; what is left out holds from the frame before -----
    /// <summary>The frame number, as the trace's "f" counts them.</summary>
    public long Frame { get; init; }
    /// <summary>
    /// Null means the frame did not mention the pointer, which differs from a pointer at (0, 0).
    /// </summary>
    public Vector2? Pointer { get; init; }
    public bool? Down { get; init; }
    /// <summary>Keys that went down on this frame.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = Array.Empty<Key>();
    /// <summary>Keys held from this frame on (null: as before).</summary>
    public IReadOnlyList<Key>? Held { get; init; }
    /// <summary>
    /// Unlike the nullable members, this has no "as before" state: a frame that leaves the wheel
    /// out gets 0, just as Keys and Buttons come out empty.
    /// </summary>
    public float Wheel { get; init; }
    /// <summary>Buttons pressed by name on this frame (what a script's press or the bot did).</summary>
    public IReadOnlyList<string> Buttons { get; init; } = Array.Empty<string>();
    /// <summary>The frame's game time step in seconds (null: 1/60).</summary>
    public float? FrameTime { get; init; }
    /// <summary>
    /// Goes through the same ParseSize limits as the script's own "size".
    /// </summary>
    public (int w, int h)? ScreenSize { get; init; }
    public bool? Focus { get; init; }

    /// <summary>
    /// A short label for people, not something to parse back: an "until" drops its fields and
    /// timeout, and a drag, throw, tap or key shows its kind alone.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ScriptStepKind.Frame => $"frame {Frame}",
        ScriptStepKind.Wait => $"wait {Seconds}",
        ScriptStepKind.Until => $"until {EventKind}",
        ScriptStepKind.Press => $"press {Name}",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>
/// An input script: one JSON object with optional "size", "state" (global fields set after the save is
/// loaded), "ads_ready" and the "steps" to play. A recording adds what the run started from ("seed", "date",
/// "save", "ads", "volley", "cut") and "frame" steps: the input of each frame as the game read it.
/// </summary>
public sealed class Script
{
    public (int w, int h)? Size { get; init; }
    /// <summary>
    /// The values are clones, so they stay readable after the parsed document is disposed.
    /// </summary>
    public IReadOnlyDictionary<string, JsonElement> State { get; init; } = new Dictionary<string, JsonElement>();
    public bool? AdsReady { get; init; }
    public IReadOnlyList<ScriptStep> Steps { get; init; } = Array.Empty<ScriptStep>();
    public int? Seed { get; init; }
    /// <summary>The local date and time the run started (the daily reward reads the day from it).</summary>
    public DateTime? Date { get; init; }
    /// <summary>True when the script says what the save file held at the start (<see cref="Save"/>, null: no file).</summary>
    public bool HasSave { get; init; }
    /// <summary>
    /// Null is ambiguous alone: with HasSave true the script asks for no save file, with HasSave
    /// false it says nothing about one.
    /// </summary>
    public string? Save { get; init; }
    public string? Ads { get; init; }
    public int? Volley { get; init; }
    public bool? Cut { get; init; }
    /// <summary>The script replays recorded frames: frames it does not list run 1/60 s with the input held.</summary>
    public bool Recorded => Steps.Any(s => s.Kind == ScriptStepKind.Frame);

    /// <summary>Parses a script; any fault throws <see cref="ScriptException"/> with one line naming it.</summary>
    public static Script Parse(string text)
    {
        // Declared outside the try so that the catch covers the JSON syntax alone; faults found
        // later already carry their own message.
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ScriptException($"not valid JSON ({FirstLine(e.Message)})"); }
        // Disposal hands the document's memory back, so from here on values leave as strings,
        // numbers or clones.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ScriptException("the script must be one JSON object");
            (int, int)? size = null;
            // A key given twice is not refused: a later scalar replaces the earlier one, a later
            // "state" field overwrites the same field, and steps are added to the one list.
            var state = new Dictionary<string, JsonElement>();
            bool? ads = null;
            var steps = new List<ScriptStep>();
            int? seed = null, volley = null;
            DateTime? date = null;
            bool hasSave = false;
            bool? cut = null;
            string? save = null, adsMode = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "size": size = ParseSize(p.Value); break;
                    case "state":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new ScriptException("\"state\" must be an object");
                        foreach (var s in p.Value.EnumerateObject())
                        {
                            // The name is tested first so that an unknown field gets its own
                            // message; Check's result is not used, so a bad value can stop the
                            // parse only by throwing.
                            if (!GameStateFields.Has(s.Name)) throw new ScriptException($"\"state\" has an unknown field \"{s.Name}\"");
                            GameStateFields.Check(s.Name, s.Value);
                            // Without Clone the element would still point into the document, and
                            // reading it after the using block would throw
                            // ObjectDisposedException.
                            state[s.Name] = s.Value.Clone();
                        }
                        break;
                    case "ads_ready":
                        // GetBoolean throws InvalidOperationException on any other kind, so the
                        // kind is tested first to keep ScriptException the error callers see.
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ScriptException("\"ads_ready\" must be true or false");
                        ads = p.Value.GetBoolean();
                        break;
                    case "steps":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new ScriptException("\"steps\" must be an array");
                        // Raised before each use, so messages count steps from 1.
                        int i = 0;
                        // Starts below the smallest frame ParseFrame accepts, which is 1, so the
                        // first recorded frame passes the order test.
                        long lastFrame = 0;
                        foreach (var s in p.Value.EnumerateArray())
                        {
                            var step = ParseStep(s, ++i);
                            if (step.Kind == ScriptStepKind.Frame)
                            {
                                // Equal numbers are allowed: 10, 10, 12 passes, while 10, 9 is
                                // refused. Other kinds of step in between do not reset the count.
                                if (step.Frame < lastFrame) throw new ScriptException($"step {i}: frame {step.Frame} comes after frame {lastFrame}");
                                lastFrame = step.Frame;
                            }
                            steps.Add(step);
                        }
                        break;
                    case "seed": seed = Int(p.Value, "seed"); break;
                    case "date":
                        // RoundtripKind keeps what the text says about its zone: without one the
                        // kind stays Unspecified, and a trailing "Z" stays UTC instead of being
                        // shifted to local time. The invariant culture makes the result the same
                        // on every machine.
                        if (p.Value.ValueKind != JsonValueKind.String
                            || !DateTime.TryParse(p.Value.GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var d))
                            throw new ScriptException("\"date\" must be a date and time like \"2026-12-24T18:30:00\"");
                        date = d;
                        break;
                    case "save":
                        if (p.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) throw new ScriptException("\"save\" must be the save file's text, or null for no file");
                        // Set for null as well, since an explicit null means "start without a
                        // file"; GetString then returns null.
                        hasSave = true;
                        save = p.Value.GetString();
                        break;
                    case "ads":
                        // A value that is not text becomes null here and fails the next test, so
                        // one message covers both a wrong kind and an unknown word.
                        adsMode = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                        if (adsMode is not ("none" or "demo")) throw new ScriptException("\"ads\" must be none or demo");
                        break;
                    case "volley":
                        volley = Int(p.Value, "volley");
                        if (volley is < 0 or > 30) throw new ScriptException("\"volley\" must be between 0 and 30");
                        break;
                    case "cut":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ScriptException("\"cut\" must be true or false");
                        cut = p.Value.GetBoolean();
                        break;
                    // Unknown keys are refused, so a misspelt setting stops the script instead of
                    // being ignored. The list in the message is written by hand and has to follow
                    // the cases above.
                    default: throw new ScriptException($"unknown key \"{p.Name}\" (expected size, state, ads_ready, steps, seed, date, save, ads, volley, cut)");
                }
            }
            return new Script
            {
                Size = size, State = state, AdsReady = ads, Steps = steps, Seed = seed, Date = date, HasSave = hasSave, Save = save,
                Ads = adsMode, Volley = volley, Cut = cut,
            };
        }
    }

    /// <summary>
    /// Keeps an exception's text to one line. For "a\r\nb" the cut falls before the line feed and
    /// Trim removes the carriage return, leaving "a".
    /// </summary>
    static string FirstLine(string s) { int i = s.IndexOf('\n'); return (i < 0 ? s : s[..i]).Trim(); }

    /// <summary>
    /// The limits are inclusive and apply per axis, not to the shape: 270x480 passes, but 480x270
    /// fails because its height is below 480. The kind is tested before GetArrayLength, which
    /// throws on anything but an array.
    /// </summary>
    static (int, int) ParseSize(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new ScriptException("\"size\" must be [width, height]");
        int w = Int(v[0], "size"), h = Int(v[1], "size");
        if (w < 270 || h < 480 || w > 8192 || h > 8192) throw new ScriptException($"\"size\" {w}x{h} is outside 270x480 to 8192x8192");
        return (w, h);
    }

    /// <summary>
    /// Works in two passes, because the action key may stand anywhere in the object: the first
    /// finds the action, the second judges the other keys against it. So "timeout" is accepted
    /// beside "until" but refused beside "tap".
    /// </summary>
    static ScriptStep ParseStep(JsonElement s, int n)
    {
        string where = $"step {n}";
        if (s.ValueKind != JsonValueKind.Object) throw new ScriptException($"{where} must be an object");
        string? kind = null;
        foreach (var p in s.EnumerateObject())
            if (p.Name is "wait" or "until" or "drag" or "throw" or "tap" or "press" or "key" or "frame")
            {
                // This also catches the same action written twice, since the enumeration yields
                // duplicate keys.
                if (kind != null) throw new ScriptException($"{where} names two actions (\"{kind}\" and \"{p.Name}\")");
                kind = p.Name;
            }
        if (kind == null) throw new ScriptException($"{where} has no known action (wait, until, drag, throw, tap, press, key, frame)");
        var v = s.GetProperty(kind);
        // Frames leave before the key check below, because they carry many more keys and
        // ParseFrame has its own list of them.
        if (kind == "frame") return ParseFrame(s, v, where);
        foreach (var p in s.EnumerateObject())
        {
            bool ok = p.Name == kind || (kind == "until" && p.Name == "timeout") || (kind == "drag" && p.Name == "duration");
            if (!ok) throw new ScriptException($"{where} ({kind}) has an unknown key \"{p.Name}\"");
        }
        switch (kind)
        {
            case "wait":
                float secs = Num(v, where);
                if (secs < 0 || secs > 36000) throw new ScriptException($"{where}: wait must be between 0 and 36000 seconds");
                return new ScriptStep(ScriptStepKind.Wait) { Seconds = secs };
            case "until":
            {
                if (v.ValueKind != JsonValueKind.String) throw new ScriptException($"{where}: until must be a text like \"panel:name=over_ui\"");
                var text = v.GetString()!;
                // The limit of 2 splits at the first colon only, so "panel:name=a:b" gives the
                // kind "panel" and the field text "name=a:b".
                var parts = text.Split(':', 2);
                if (parts[0].Length == 0) throw new ScriptException($"{where}: until needs an event kind");
                var fields = new List<(string, string)>();
                if (parts.Length == 2)
                    foreach (var kv in parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        // Again only the first "=" splits: "name=a=b" has the value "a=b", and
                        // "name=" is accepted with an empty value. A comma cannot be part of a
                        // value, as it separates the fields.
                        var e = kv.Split('=', 2);
                        if (e.Length != 2 || e[0].Length == 0) throw new ScriptException($"{where}: \"{kv}\" is not key=value");
                        fields.Add((e[0].Trim(), e[1].Trim()));
                    }
                float timeout = 30f;
                if (s.TryGetProperty("timeout", out var t))
                {
                    timeout = Num(t, where + " timeout");
                    // Zero is refused here, though a wait of zero is allowed.
                    if (timeout <= 0 || timeout > 36000) throw new ScriptException($"{where}: timeout must be between 0 and 36000 seconds");
                }
                return new ScriptStep(ScriptStepKind.Until) { EventKind = parts[0], EventFields = fields, Timeout = timeout };
            }
            case "drag":
            {
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2) throw new ScriptException($"{where}: drag needs at least two points [[x, y], ...]");
                // ToList converts the points at once; left lazy, they would be read and checked
                // only after the document was disposed.
                var pts = v.EnumerateArray().Select(p => Point(p, where)).ToList();
                float dur = 0.4f;
                if (s.TryGetProperty("duration", out var d))
                {
                    dur = Num(d, where + " duration");
                    if (dur <= 0 || dur > 60) throw new ScriptException($"{where}: duration must be between 0 and 60 seconds");
                }
                return new ScriptStep(ScriptStepKind.Drag) { Points = pts, Duration = dur };
            }
            case "throw":
            {
                if (v.ValueKind != JsonValueKind.Object) throw new ScriptException($"{where}: throw must be an object like {{\"offset\": [0, 0], \"bend\": 0}}");
                // Both keys are optional, so an empty object is a straight throw at the aim point.
                Vector2 off = default; float bend = 0;
                foreach (var p in v.EnumerateObject())
                {
                    if (p.Name == "offset") off = Point(p.Value, where);
                    else if (p.Name == "bend") { bend = Num(p.Value, where + " bend"); if (MathF.Abs(bend) > 2) throw new ScriptException($"{where}: bend must be between -2 and 2"); }
                    else throw new ScriptException($"{where}: throw has an unknown key \"{p.Name}\"");
                }
                return new ScriptStep(ScriptStepKind.Throw) { Offset = off, Bend = bend };
            }
            case "tap":
                return new ScriptStep(ScriptStepKind.Tap) { Points = new[] { Point(v, where) } };
            case "press":
                // Blank names are refused, but a name with spaces around it is kept exactly as
                // written.
                if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw new ScriptException($"{where}: press needs a button name");
                return new ScriptStep(ScriptStepKind.Press) { Name = v.GetString()! };
            // Only "key" can arrive here: "frame" has returned already and the other actions have
            // their own case.
            default:
                return new ScriptStep(ScriptStepKind.Key) { Key = KeyNamed(v, where) };
        }
    }

    /// <summary>
    /// Must list every key ParseFrame reads; one that is read there but absent here would be
    /// refused as unknown.
    /// </summary>
    static readonly string[] FrameKeys = ["frame", "pointer", "down", "keys", "held", "wheel", "buttons", "dt", "size", "focus"];

    /// <summary>
    /// Leaves a member null when its key is absent, so whoever plays the frame can tell "unchanged"
    /// from a real value such as false or (0, 0).
    /// </summary>
    static ScriptStep ParseFrame(JsonElement s, JsonElement v, string where)
    {
        foreach (var p in s.EnumerateObject())
            if (!FrameKeys.Contains(p.Name)) throw new ScriptException($"{where} (frame) has an unknown key \"{p.Name}\"");
        // The kind comes first because TryGetInt64 throws on a non-number; a fraction such as 1.5
        // makes it return false and ends in the same message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long frame) || frame < 1)
            throw new ScriptException($"{where}: frame must be a frame number of 1 or more");
        Vector2? pointer = null;
        if (s.TryGetProperty("pointer", out var pv))
        {
            // read as the single-precision values they were written from, so a replay lands on the same pixel
            if (pv.ValueKind != JsonValueKind.Array || pv.GetArrayLength() != 2) throw new ScriptException($"{where}: pointer must be [x, y]");
            pointer = new Vector2(Single(pv[0], where), Single(pv[1], where));
            if (MathF.Abs(pointer.Value.X) > 100000 || MathF.Abs(pointer.Value.Y) > 100000) throw new ScriptException($"{where}: pointer is out of range");
        }
        bool? down = null, focus = null;
        if (s.TryGetProperty("down", out var dv)) down = Bool(dv, where + " down");
        if (s.TryGetProperty("focus", out var fv)) focus = Bool(fv, where + " focus");
        float wheel = s.TryGetProperty("wheel", out var wv) ? Single(wv, where) : 0f;
        float? dt = null;
        if (s.TryGetProperty("dt", out var tv))
        {
            dt = Single(tv, where);
            // Zero is valid and differs from leaving dt out, which keeps FrameTime null.
            if (dt < 0 || dt > 1) throw new ScriptException($"{where}: dt must be between 0 and 1 second");
        }
        (int, int)? size = s.TryGetProperty("size", out var sv) ? ParseSize(sv) : null;
        // Order and repeats are kept as listed.
        var buttons = new List<string>();
        if (s.TryGetProperty("buttons", out var bv))
        {
            if (bv.ValueKind != JsonValueKind.Array) throw new ScriptException($"{where}: buttons must be a list of button names");
            foreach (var b in bv.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(b.GetString())) throw new ScriptException($"{where}: buttons must be a list of button names");
                buttons.Add(b.GetString()!);
            }
        }
        // "held": [] gives an empty list, meaning no key is held from here on, while a missing
        // "held" gives null and changes nothing.
        return new ScriptStep(ScriptStepKind.Frame)
        {
            Frame = frame, Pointer = pointer, Down = down, Focus = focus, Wheel = wheel, FrameTime = dt, ScreenSize = size,
            Keys = s.TryGetProperty("keys", out var kv) ? Keys(kv, where) : Array.Empty<Key>(),
            Held = s.TryGetProperty("held", out var hv) ? Keys(hv, where) : null,
            Buttons = buttons,
        };
    }

    static Key[] Keys(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ScriptException($"{where}: keys must be a list of key names");
        return v.EnumerateArray().Select(k => KeyNamed(k, where)).ToArray();
    }

    /// <summary>
    /// Case is ignored, so "q" and "Q" are the same key.
    /// </summary>
    static Key KeyNamed(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) throw new ScriptException($"{where}: key needs a key name such as \"Q\"");
        var name = v.GetString()!;
        // TryParse alone is too lenient: it also takes numbers as text, and comma-separated names
        // whose values it combines. IsDefined drops values no key has, and the int test drops a
        // number even where it matches a real key.
        if (!Enum.TryParse<Key>(name, true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
            throw new ScriptException($"{where}: unknown key \"{name}\"");
        return key;
    }

    static bool Bool(JsonElement v, string where) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ScriptException($"{where}: expected true or false");

    /// <summary>
    /// Reads the text straight into a float, where Num goes through a double first. The finite test
    /// covers numbers too large for a float, which can come back as infinity.
    /// </summary>
    static float Single(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new ScriptException($"{where}: expected a number");
        return f;
    }

    /// <summary>
    /// Serves drag and tap points and also a throw's offset, so negative coordinates are allowed,
    /// up to 100000 either way.
    /// </summary>
    static Vector2 Point(JsonElement p, string where)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw new ScriptException($"{where}: a point must be [x, y]");
        var v = new Vector2(Num(p[0], where), Num(p[1], where));
        if (MathF.Abs(v.X) > 100000 || MathF.Abs(v.Y) > 100000) throw new ScriptException($"{where}: point ({v.X}, {v.Y}) is out of range");
        return v;
    }

    /// <summary>
    /// The cast can still turn a huge double into infinity, so callers must test the range
    /// afterwards: 1e300 as a wait becomes infinity and fails the 36000 limit.
    /// </summary>
    static float Num(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new ScriptException($"{where}: expected a number");
        return (float)d;
    }

    /// <summary>
    /// Fractions and values beyond 32 bits make TryGetInt32 return false and get the same message.
    /// Callers pass the key's name as the place, so a bad size inside a frame is reported as "size"
    /// without its step number.
    /// </summary>
    static int Int(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw new ScriptException($"{where}: expected a whole number");
        return i;
    }
}

/// <summary>A script that cannot be read; the message names what is wrong in one line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
