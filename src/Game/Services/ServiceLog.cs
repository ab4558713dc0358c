using System.Text;
using System.Text.Json;

namespace CardRelay.Game;

/// <summary>
/// The local stand-in for the outside analytics and app-event services: one JSON object a line appended to
/// analytics.jsonl in the data folder, rolled over at <see cref="MaxBytes"/>. Sending never blocks or fails the
/// game; a folder that cannot be written is reported once.
/// </summary>
public static class ServiceLog
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Size at which the log rolls over: the file becomes analytics.jsonl.1 (replacing an older one) and
    /// a new file starts, so the two never hold more than twice this (a few thousand levels each).</summary>
    public const long MaxBytes = 1 << 20;
    static string? failedDir;

    public static string FilePath => Path.Combine(SaveFile.DataDir, FileName);

    /// <summary>Appends one line: the service, the kind of call and its fields, with the wall-clock time.</summary>
    public static void Append(string service, string kind, Action<Utf8JsonWriter>? fields = null)
    {
        string dir = SaveFile.DataDir;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("at", WallClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("kind", kind);
                fields?.Invoke(w);
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Directory.CreateDirectory(dir);
            string path = FilePath;
            var info = new FileInfo(path);
            if (info.Exists && info.Length + ms.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(ms.GetBuffer(), 0, (int)ms.Length);
            if (failedDir == dir) failedDir = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (failedDir == dir) return;
            failedDir = dir;
            Debug.Log($"Cannot write {FileName} in {dir} ({e.GetType().Name}: {e.Message}); events go to the trace only.");
        }
    }

    /// <summary>The lines written so far (tests and tools read them back).</summary>
    public static string[] ReadLines() =>
        File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : [];
}
