using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>
/// The save file on disk: where it lives, its exact text, a write that never leaves half a file behind, and a
/// forgiving read that takes every key it can. The <see cref="Save"/> component decides when to call these.
/// </summary>
public static partial class SaveFile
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
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static string? dataDir;
    static bool writeFailing;
    static string? lastWritten;

    /// <summary>Folder of the save file; the launcher sets it from --data-dir. Setting it starts a fresh run of
    /// write attempts (the failure log line may appear again) and forgets the keys kept from another folder's file.</summary>
    public static string DataDir
    {
        get => dataDir ??= DefaultDataDir();
        set { dataDir = value; writeFailing = false; lastWritten = null; KeptKeys = []; }
    }

    public static string FilePath => DataDir + FileName;

    /// <summary>The temporary file a write goes through before it is renamed over the save.</summary>
    public static string TemporaryPath => FilePath + ".tmp";

    /// <summary>The platform's per-user data folder, then CardRelay.</summary>
    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "CardRelay");
    }

    /// <summary>True while writes keep failing (a read-only or missing folder).</summary>
    public static bool WriteFailing => writeFailing;

    /// <summary>Raised when writes start failing (true, with the reason) and when they work again (false).</summary>
    public static event Action<bool, string>? WriteStateChanged;

    /// <summary>
    /// Marks each step of a write and of setting a file aside ("tmp-created", "tmp-written", "tmp-synced",
    /// "renamed", "aside-created", "aside-written", "aside-synced", "aside-copied", "aside-moved"). The launcher hooks it only for
    /// the crash tests, which stop the process at a chosen step.
    /// </summary>
    public static Action<string>? Step;

    /// <summary>Keys of the loaded file that this version does not know (a newer version's), in file order, each
    /// as the JSON text of its name and of its value: written back after the nine known keys, so a newer version's
    /// data survives a run of this one.</summary>
    public static IReadOnlyList<KeptKey> KeptKeys { get; set; } = [];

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
    public static string Serialize(UsePlayer p) => JsonSerializer.Serialize(p, SaveJson.Default.UsePlayer);

    /// <summary>The file's text for the current state: the nine keys, then any kept keys of a newer version.</summary>
    public static string CurrentText()
    {
        string json = Serialize(Capture());
        if (KeptKeys.Count == 0) return json;
        var sb = new StringBuilder(json, 0, json.Length - 1, json.Length + 64);
        foreach (var k in KeptKeys) sb.Append(',').Append(k.NameJson).Append(':').Append(k.ValueJson);
        return sb.Append('}').ToString();
    }

    /// <summary>Whether the state differs from what the file was last known to hold (a change not yet saved).</summary>
    public static bool HasUnsavedChanges => lastWritten != CurrentText();

    /// <summary>The text last read from or written to the file in this folder (null: none yet).</summary>
    public static string? LastKnownText { get => lastWritten; internal set => lastWritten = value; }

    // ----- writing -----

    /// <summary>
    /// Writes the text to a temporary file beside the save, flushes it to the disk and renames it over the old
    /// one, so a crash at any moment leaves either the old file or the new one. Throws on failure.
    /// </summary>
    public static void Write(string json)
    {
        string path = FilePath;
        Directory.CreateDirectory(DataDir);
        string tmp = TemporaryPath;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                Step?.Invoke("tmp-created");
                fs.Write(Utf8NoBom.GetBytes(json));
                Step?.Invoke("tmp-written");
                fs.Flush(flushToDisk: true);
                Step?.Invoke("tmp-synced");
            }
            File.Move(tmp, path, overwrite: true);
            Step?.Invoke("renamed");
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        lastWritten = json;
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
                string why = $"Cannot write the save file {FilePath} ({e.GetType().Name}: {e.Message}); trying again every frame.";
                Debug.Log(why);
                WriteStateChanged?.Invoke(true, why);
            }
            return false;
        }
        if (writeFailing)
        {
            writeFailing = false;
            const string again = "The save file is written again.";
            Debug.Log(again);
            WriteStateChanged?.Invoke(false, again);
        }
        Debug.Log(json);
        GameTrace.Save(json);
        return true;
    }

    /// <summary>
    /// On a clean exit: writes a pending save request, or a change no request has carried (the sound and vibration
    /// switches). Nothing is written before the file was loaded, so a run stopped during loading never puts the
    /// initial values over the player's progress. Returns false when the write failed.
    /// </summary>
    public static bool WritePending()
    {
        if (GameValue.firstRun) return true;
        if (!GameValue.save_bool && !HasUnsavedChanges) return true;
        if (!TryWrite(CurrentText())) return false;
        GameValue.save_bool = false;
        return true;
    }

    /// <summary>Why a save could not be written in the folder (a probe file is made and removed), or null.</summary>
    public static string? WriteProblem(string dir)
    {
        string probe = dir + FileName + ".tmp";
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>A temporary file left by a process that was stopped in the middle of a write holds nothing the
    /// save does not (the rename never happened); it goes.</summary>
    public static void RemoveLeftoverTemporary()
    {
        try { if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
