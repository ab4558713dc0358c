using System.Globalization;

namespace CardRelay.Game;

public static partial class SaveFile
{
    /// <summary>How many files set aside (player01.json.bad, .bad.N) are kept; older ones are deleted.</summary>
    public const int MaxAsideFiles = 5;

    /// <summary>
    /// Keeps a copy of the bytes read from the save beside it, as player01.json.bad or .bad.N (one past the highest
    /// number there), leaving the save itself in place until a repaired file is renamed over it: at no moment is
    /// there no save on disk. Returns the copy's path, or null when it could not be written.
    /// </summary>
    public static string? CopyAside(string path, byte[] bytes)
    {
        string? target = null;
        try
        {
            target = NextAsideName(path);
            using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                Step?.Invoke("aside-created");
                fs.Write(bytes);
                Step?.Invoke("aside-written");
                fs.Flush(flushToDisk: true);
                Step?.Invoke("aside-synced");
            }
            PruneAside(path);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (target != null && File.Exists(target)) File.Delete(target); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>
    /// Copies a regular file too long to hold in memory aside, file to file, leaving it in place like
    /// <see cref="CopyAside(string, byte[])"/>. Returns the copy's path, or null when it could not be made.
    /// </summary>
    public static string? CopyAside(string path)
    {
        string? target = null;
        try
        {
            target = NextAsideName(path);
            File.Copy(path, target, overwrite: false);
            Step?.Invoke("aside-copied");
            PruneAside(path);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (target != null && File.Exists(target)) File.Delete(target); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>
    /// Moves what has the save's name out of the way when it is no readable save (a folder, a pipe, a device, a
    /// link to nothing). Returns the new path, or null when even the move failed.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            string target = NextAsideName(path);
            // A folder, or a link to one, moves as a folder (the link itself moves, not what it points to).
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            Step?.Invoke("aside-moved");
            PruneAside(path);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    // Numbers only grow, so the highest is the newest: .bad is 0, then .bad.1, .bad.2 ...
    static string NextAsideName(string path)
    {
        int next = 0;
        foreach (var (n, _) in AsideEntries(path)) next = Math.Max(next, n + 1);
        return AsideName(path, next);
    }

    static string AsideName(string path, int n) => n == 0 ? path + ".bad" : path + ".bad." + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The entries set aside beside the save, by number, oldest first.</summary>
    public static List<(int Number, string Path)> AsideEntries(string path)
    {
        var found = new List<(int, string)>();
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return found;
        string stem = Path.GetFileName(path) + ".bad";
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir, stem + "*"))
        {
            string name = Path.GetFileName(entry);
            if (name == stem) found.Add((0, entry));
            else if (name.Length > stem.Length + 1 && name[stem.Length] == '.'
                     && int.TryParse(name.AsSpan(stem.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                found.Add((n, entry));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    // Folders set aside are never deleted (they may hold someone's files); they still count towards the limit.
    static void PruneAside(string path)
    {
        var entries = AsideEntries(path);
        for (int i = 0; i < entries.Count - MaxAsideFiles; i++)
        {
            string p = entries[i].Path;
            try { if (!Directory.Exists(p) || new FileInfo(p).LinkTarget != null) File.Delete(p); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
