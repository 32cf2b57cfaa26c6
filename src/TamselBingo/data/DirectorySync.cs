using System.Runtime.InteropServices;

namespace TamselBingo.Data;

/// <summary>
/// Forces a folder's entries to disk after a rename. On POSIX a rename lives in the folder,
/// and until the folder itself is synced a power cut may bring back the old name. .NET
/// cannot open a folder as a stream, so this asks libc directly. Windows commits the rename
/// in its journal and needs nothing here.
/// </summary>
internal static class DirectorySync
{
    // O_RDONLY opens a folder on every POSIX system; O_DIRECTORY's value differs between them.
    private const int ReadOnlyFlag = 0;

    private static bool unavailable;

    public static void Sync(string folder)
    {
        if (OperatingSystem.IsWindows() || unavailable) return;
        try
        {
            var fd = Open(folder, ReadOnlyFlag);
            if (fd < 0) return;
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without these names: the rename is still atomic, only less certain to survive a power cut.
            unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
