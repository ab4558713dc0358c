namespace CardRelay.Content;

/// <summary>
/// F9 in the window: a folder in the data folder's bug-reports with what a developer needs to see the run
/// again: the recording so far (recording.json, replayed with --script), the save file and the trace.
/// </summary>
public static class BugReport
{
    public const string Folder = "bug-reports";

    /// <summary>Writes the folder and returns its path.</summary>
    public static string Write(string dataDir, InputRecorder recording, string? tracePath)
    {
        var stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var dir = Path.Combine(dataDir, Folder, stamp);
        for (int n = 2; Directory.Exists(dir); n++) dir = Path.Combine(dataDir, Folder, $"{stamp}-{n}");
        Directory.CreateDirectory(dir);
        recording.CopyTo(Path.Combine(dir, "recording.json"));
        if (File.Exists(SaveFile.FilePath)) CopyOpen(SaveFile.FilePath, Path.Combine(dir, "player01.json"));
        if (tracePath != null && File.Exists(tracePath)) CopyOpen(tracePath, Path.Combine(dir, "trace.jsonl"));
        return dir;
    }

    // the game still has the file open for writing
    static void CopyOpen(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var dst = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None);
        src.CopyTo(dst);
    }
}
