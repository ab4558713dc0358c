using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>A key of the save file that this version does not know, as JSON text (the name with its quotes).</summary>
public readonly record struct KeptKey(string NameJson, string ValueJson);

public static partial class SaveFile
{
    /// <summary>Most bytes a read takes from the file. A save is a few hundred bytes; a longer file is read up to
    /// here, and what follows counts as cut off.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// What a read found: <see cref="Problem"/> is null when the file held all nine keys well formed.
    /// <see cref="Bytes"/> holds the file's bytes when it was a regular file read whole (null otherwise: a folder,
    /// a special file, a file too large), so a copy can be kept aside without moving the file itself.
    /// </summary>
    /// <see cref="RegularFile"/> says the entry was a regular file (read in part when too long).
    public readonly record struct ReadResult(int KeysRead, string? Problem, byte[]? Bytes = null, IReadOnlyList<KeptKey>? Kept = null, bool RegularFile = false);

    /// <summary>Whether anything (a file, a folder, a link, a pipe) has the save's name.</summary>
    public static bool EntryExists(string path)
    {
        try { return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
    }

    /// <summary>
    /// Reads the file into <paramref name="into"/> key by key. A key with a value of the wrong kind, a missing key
    /// or a break in the text leaves the affected fields as they were in <paramref name="into"/>; every key read
    /// before a break is kept. Only regular files are opened, and at most <see cref="MaxFileBytes"/> of them.
    /// Never throws for a bad file.
    /// </summary>
    public static ReadResult Read(string path, UsePlayer into)
    {
        if (Directory.Exists(path)) return new ReadResult(0, "is a folder, not a file");
        var problems = new List<string>();
        byte[] bytes;
        bool whole;
        try
        {
            string? refusal = ReadBounded(path, out bytes, out whole);
            if (refusal != null) return new ReadResult(0, refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or OutOfMemoryException)
        {
            return new ReadResult(0, $"cannot be read ({e.GetType().Name}: {FirstLine(e.Message)})");
        }
        if (!whole) problems.Add($"is longer than {MaxFileBytes} bytes (only the start was read)");

        try { Utf8NoBom.GetCharCount(bytes); }
        catch (DecoderFallbackException) { problems.Add("is not valid UTF-8"); }

        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..]; // a byte-order mark an editor may add

        var seen = new HashSet<string>();
        var wrong = new List<string>();
        var kept = new List<KeptKey>();
        int unreadableKeys = 0;
        try
        {
            var reader = new Utf8JsonReader(span, isFinalBlock: true, state: default);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                problems.Add(span.IsEmpty ? "is empty" : "does not hold a JSON object");
            else
            {
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string? key = KeyText(ref reader);
                    string nameJson = key == null ? "" : "\"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\""; // as written, escapes and all
                    if (key != null && Array.IndexOf(Keys, key) >= 0)
                    {
                        var value = JsonElement.ParseValue(ref reader);
                        if (Take(key, value, into)) { seen.Add(key); wrong.Remove(key); }
                        else if (!seen.Contains(key)) wrong.Add(key);
                        continue;
                    }
                    reader.Read();
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    var raw = span[start..(int)reader.BytesConsumed];
                    if (key == null || !IsUtf8(raw)) { unreadableKeys++; continue; }
                    Keep(kept, new KeptKey(nameJson, Encoding.UTF8.GetString(raw)));
                }
                // Anything after the object is a fault too.
                if (reader.TokenType == JsonTokenType.EndObject && reader.Read()) problems.Add("has text after its object");
            }
        }
        catch (JsonException e) { problems.Add($"breaks off or is not JSON ({FirstLine(e.Message)})"); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or OutOfMemoryException or InsufficientExecutionStackException)
        {
            problems.Add($"could not be read to the end ({e.GetType().Name})");
        }

        if (unreadableKeys > 0) problems.Add($"has {unreadableKeys} key(s) whose text cannot be read");
        if (wrong.Count > 0) problems.Add("has values of the wrong kind for " + string.Join(", ", wrong));
        var missing = Keys.Where(k => !seen.Contains(k) && !wrong.Contains(k)).ToList();
        if (missing.Count > 0 && missing.Count < Keys.Length) problems.Add("lacks " + string.Join(", ", missing));
        else if (missing.Count == Keys.Length && problems.Count == 0) problems.Add("holds none of the save keys");
        return new ReadResult(seen.Count, problems.Count == 0 ? null : string.Join("; ", problems), whole ? bytes : null, kept, RegularFile: true);
    }

    /// <summary>
    /// Reads a regular file (through links) up to <see cref="MaxFileBytes"/>. Returns why the entry was not read,
    /// or null. Pipes, devices and other special files report no length and are never opened: a pipe would wait
    /// for a writer forever and a device can stream without end.
    /// </summary>
    static string? ReadBounded(string path, out byte[] bytes, out bool whole)
    {
        bytes = [];
        whole = true;
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !target.Exists)
                return "is a link to no readable file";
            info = target;
        }
        if (!info.Exists) return "is not a readable file";
        long length = info.Length;
        if (length == 0) return "is empty or is not a regular file";

        using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var buffer = new byte[(int)Math.Min(length, MaxFileBytes) + 1];
        int n = 0;
        while (n < buffer.Length)
        {
            int got = fs.Read(buffer, n, buffer.Length - n);
            if (got == 0) break;
            n += got;
        }
        whole = n <= MaxFileBytes;
        bytes = buffer.AsSpan(0, Math.Min(n, MaxFileBytes)).ToArray();
        return bytes.Length == 0 ? "is empty" : null;
    }

    // A key whose text cannot be decoded (a lone surrogate escape, bytes that are not UTF-8) is null: its value is
    // skipped and the keys after it are still read.
    static string? KeyText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static bool IsUtf8(ReadOnlySpan<byte> raw)
    {
        try { Utf8NoBom.GetCharCount(raw); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    // A key given twice keeps its first place and its last value, as a JSON reader taking the last one would.
    static void Keep(List<KeptKey> kept, KeptKey key)
    {
        int at = kept.FindIndex(k => k.NameJson == key.NameJson);
        if (at >= 0) kept[at] = key;
        else kept.Add(key);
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
}
