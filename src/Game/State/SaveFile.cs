using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>
/// The save file on disk: where it lives, its exact text, a write that never leaves half a file behind, and a
/// forgiving read that takes every key it can. The <see cref="Save"/> component decides when to call these.
/// </summary>
public static class SaveFile
{
    /// <summary>Joined to the data folder as it is: the literal carries the separator.</summary>
    public const string FileName = "/player01.json";

    /// <summary>Highest level a loaded file may hold; larger values are brought down to it (levels past the
    /// level table are mapped by the level builder, so anything up to here plays).</summary>
    public const int MaxSavedLevel = 100000;

    /// <summary>A skin list longer than this is not from any version of the game and is cut to the skin count.
    /// Lists between the skin count and this length are kept as loaded.</summary>
    public const int MaxSkinEntries = 256;

    static readonly string[] Keys = ["music", "gold", "max_level", "pingJia", "use_skin", "skin_step", "vibration", "day", "day_quantity"];
    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, WriteIndented = false };
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static string? dataDir;
    static bool writeFailing;

    /// <summary>Folder of the save file; the launcher sets it from --data-dir. Setting it starts a fresh run of
    /// write attempts (the failure log line may appear again).</summary>
    public static string DataDir
    {
        get => dataDir ??= DefaultDataDir();
        set { dataDir = value; writeFailing = false; }
    }

    public static string FilePath => DataDir + FileName;

    /// <summary>The platform's per-user data folder, then CardRelay.</summary>
    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "CardRelay");
    }

    /// <summary>True while writes keep failing (a read-only or missing folder).</summary>
    public static bool WriteFailing => writeFailing;

    // ----- the record -----

    /// <summary>The nine persistent fields of the global state, in the file's order.</summary>
    public static UsePlayer Capture() => new()
    {
        music = GameValue.music,
        gold = GameValue.gold,
        max_level = GameValue.max_level,
        pingJia = GameValue.pingJia,
        use_skin = GameValue.use_skin,
        skin_step = GameValue.skin_step,
        vibration = GameValue.vibration,
        day = GameValue.day,
        day_quantity = GameValue.day_quantity,
    };

    /// <summary>Copies a record into the global state; the list object itself becomes the global list.</summary>
    public static void Apply(UsePlayer p)
    {
        GameValue.music = p.music;
        GameValue.gold = p.gold;
        GameValue.max_level = p.max_level;
        GameValue.pingJia = p.pingJia;
        GameValue.use_skin = p.use_skin;
        GameValue.skin_step = p.skin_step ?? GameValue.skin_step;
        GameValue.vibration = p.vibration;
        GameValue.day = p.day;
        GameValue.day_quantity = p.day_quantity;
    }

    /// <summary>One compact line, keys in declaration order.</summary>
    public static string Serialize(UsePlayer p) => JsonSerializer.Serialize(p, JsonOptions);

    // ----- writing -----

    /// <summary>
    /// Writes the text to a temporary file beside the save and renames it over the old one, so a crash leaves
    /// either the old file or the new one. Throws on failure.
    /// </summary>
    public static void Write(string json)
    {
        string path = FilePath;
        Directory.CreateDirectory(DataDir);
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Utf8NoBom.GetBytes(json));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Writes the save; on failure logs one line for the whole run of failures and returns false, so the caller
    /// keeps its request and tries again next frame.
    /// </summary>
    public static bool TryWrite(string json)
    {
        try
        {
            Write(json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!writeFailing)
            {
                writeFailing = true;
                Debug.Log($"Cannot write the save file {FilePath} ({e.GetType().Name}: {e.Message}); trying again every frame.");
            }
            return false;
        }
        if (writeFailing)
        {
            writeFailing = false;
            Debug.Log("The save file is written again.");
        }
        Debug.Log(json);
        GameTrace.Save(json);
        return true;
    }

    // ----- reading -----

    /// <summary>What a read found: <see cref="Problem"/> is null when the file held all nine keys well formed.</summary>
    public readonly record struct ReadResult(int KeysRead, string? Problem);

    /// <summary>
    /// Reads the file into <paramref name="into"/> key by key. A key with a value of the wrong kind, a missing key
    /// or a break in the text leaves the affected fields as they were in <paramref name="into"/>; every key read
    /// before a break is kept. Never throws for a bad file.
    /// </summary>
    public static ReadResult Read(string path, UsePlayer into)
    {
        if (Directory.Exists(path)) return new ReadResult(0, "is a folder, not a file");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new ReadResult(0, $"cannot be read ({e.GetType().Name}: {e.Message})");
        }

        var problems = new List<string>();
        try { Utf8NoBom.GetCharCount(bytes); }
        catch (DecoderFallbackException) { problems.Add("is not valid UTF-8"); }

        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\xEF\xBB\xBF"u8)) span = span[3..];

        var seen = new HashSet<string>();
        var wrong = new List<string>();
        try
        {
            var reader = new Utf8JsonReader(span, isFinalBlock: true, state: default);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                problems.Add(span.IsEmpty ? "is empty" : "does not hold a JSON object");
            else
            {
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string? key = KnownKey(ref reader);
                    var value = JsonElement.ParseValue(ref reader);
                    if (key == null) continue;
                    if (Take(key, value, into)) { seen.Add(key); wrong.Remove(key); }
                    else if (!seen.Contains(key)) wrong.Add(key);
                }
                // Anything after the object is a fault too.
                if (reader.Read()) problems.Add("has text after its object");
            }
        }
        catch (JsonException e) { problems.Add($"breaks off or is not JSON ({FirstLine(e.Message)})"); }

        if (wrong.Count > 0) problems.Add("has values of the wrong kind for " + string.Join(", ", wrong));
        var missing = Keys.Where(k => !seen.Contains(k) && !wrong.Contains(k)).ToList();
        if (missing.Count > 0 && missing.Count < Keys.Length) problems.Add("lacks " + string.Join(", ", missing));
        else if (missing.Count == Keys.Length && problems.Count == 0) problems.Add("holds none of the save keys");
        return new ReadResult(seen.Count, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    static string? KnownKey(ref Utf8JsonReader reader)
    {
        foreach (var k in Keys)
            if (reader.ValueTextEquals(k)) return k;
        return null;
    }

    static bool Take(string key, JsonElement v, UsePlayer p)
    {
        switch (key)
        {
            case "music": return Bool(v, ref p.music);
            case "pingJia": return Bool(v, ref p.pingJia);
            case "vibration": return Bool(v, ref p.vibration);
            case "gold": return Int(v, ref p.gold);
            case "max_level": return Int(v, ref p.max_level);
            case "use_skin": return Int(v, ref p.use_skin);
            case "day": return Int(v, ref p.day);
            case "day_quantity": return Int(v, ref p.day_quantity);
            case "skin_step":
                if (v.ValueKind != JsonValueKind.Array) return false;
                var list = new List<int>(Math.Min(v.GetArrayLength(), 1024));
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int s)) return false;
                    list.Add(s);
                }
                p.skin_step = list;
                return true;
            default: return false;
        }
    }

    static bool Bool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    static bool Int(JsonElement v, ref int field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
        field = i;
        return true;
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>
    /// Moves a file (or folder) that could not be used out of the way, to player01.json.bad, or .bad.1, .bad.2 ...
    /// when that name is taken. Returns the new path, or null when even the move failed.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            string target = path + ".bad";
            for (int i = 1; File.Exists(target) || Directory.Exists(target); i++)
                target = path + ".bad." + i.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    // ----- ranges -----

    /// <summary>
    /// Brings loaded values into the ranges the game can use, returning what was changed (empty when nothing).
    /// gold and day_quantity at least 0; max_level 1..<see cref="MaxSavedLevel"/>; day 0..31; skin states 0..4
    /// (others become 4, locked); a list longer than <see cref="MaxSkinEntries"/> cut to the skin count; use_skin
    /// one of the skins 0..17 that is owned, else the skin in use, else the first owned one, else skin 0 made owned.
    /// </summary>
    public static List<string> BringIntoRange()
    {
        var fixes = new List<string>();
        if (GameValue.gold < 0) { fixes.Add($"gold {GameValue.gold} -> 0"); GameValue.gold = 0; }
        if (GameValue.max_level < 1) { fixes.Add($"max_level {GameValue.max_level} -> 1"); GameValue.max_level = 1; }
        if (GameValue.max_level > MaxSavedLevel) { fixes.Add($"max_level {GameValue.max_level} -> {MaxSavedLevel}"); GameValue.max_level = MaxSavedLevel; }
        if (GameValue.day is < 0 or > 31) { fixes.Add($"day {GameValue.day} -> 0"); GameValue.day = 0; }
        if (GameValue.day_quantity < 0) { fixes.Add($"day_quantity {GameValue.day_quantity} -> 0"); GameValue.day_quantity = 0; }

        var s = GameValue.skin_step;
        if (s.Count > MaxSkinEntries)
        {
            fixes.Add($"skin list of {s.Count} entries cut to {GameValue.SkinCount}");
            s.RemoveRange(GameValue.SkinCount, s.Count - GameValue.SkinCount);
        }
        while (s.Count < GameValue.SkinCount) s.Add(4);
        for (int i = 0; i < GameValue.SkinCount; i++)
            if (s[i] is < 0 or > 4) { fixes.Add($"skin {i} state {s[i]} -> 4"); s[i] = 4; }

        int u = GameValue.use_skin;
        if (u < 0 || u >= GameValue.SkinCount || s[u] is not (1 or 2))
        {
            int pick = s.IndexOf(2);
            if (pick < 0 || pick >= GameValue.SkinCount) pick = s.IndexOf(1);
            if (pick < 0 || pick >= GameValue.SkinCount) pick = 0;
            s[pick] = 2;
            fixes.Add($"use_skin {u} -> {pick}");
            GameValue.use_skin = pick;
        }
        return fixes;
    }
}
