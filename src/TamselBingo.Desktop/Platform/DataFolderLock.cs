namespace TamselBingo.Desktop.Platform;

/// <summary>
/// One game per data folder: two processes saving into the same folder would overwrite each
/// other's progress (the last to save wins). The lock is an open file that the system lets
/// one process hold; it goes away with the process, however that ends, so a crash never
/// leaves a stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tamsel-bingo.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock; false, with what to tell the player, when another run holds it.</summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on every desktop (flock on Linux and macOS).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            held = new DataFolderLock(stream);
            return true;
        }
        catch (IOException)
        {
            problem = $"another Tamsel Bingo is already running with the data folder \"{folder}\" (it holds {FileName}); " +
                      "close that one first, or give this one its own --data-dir";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the data folder \"{folder}\" cannot be locked: {e.Message}";
            return false;
        }
    }

    public void Dispose() => stream.Dispose();
}
