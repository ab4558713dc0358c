namespace CardRelay.Game;

/// <summary>
/// One running game per data folder: an exclusive OS lock on a file in the folder, held while the game runs and
/// released by the OS when the process ends however it ends. Without it an idle second game would write its
/// stale state over the first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cardrelay.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What stopped <see cref="TryAcquire"/>: another game holds the folder, or the folder is unusable.</summary>
    public enum Refusal { None, Busy, Unusable }

    /// <summary>
    /// Takes the folder's lock, creating the folder when missing. On failure returns null with the reason: Busy
    /// when another process holds the lock, Unusable (with the system's message) when the folder cannot be
    /// created or written.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dir, out Refusal refusal, out string message)
    {
        refusal = Refusal.None;
        message = "";
        try
        {
            Directory.CreateDirectory(dir);
            var fs = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            try
            {
                // The process id, for whoever wonders which game holds the folder.
                fs.SetLength(0);
                fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                fs.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(fs);
        }
        catch (UnauthorizedAccessException e) { refusal = Refusal.Unusable; message = e.Message; }
        catch (IOException e) when (IsSharingViolation(e)) { refusal = Refusal.Busy; message = e.Message; }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException) { refusal = Refusal.Unusable; message = e.Message; }
        return null;
    }

    // The runtime reports a lock held elsewhere as a sharing violation (HResult 0x80070020) on every platform.
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) == 32 || e.HResult == 11;

    public void Dispose() => stream.Dispose();
}
