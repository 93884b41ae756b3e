using System.Runtime.InteropServices;

namespace Trilane.Platform;

/// <summary>
/// Making a file replacement survive a power cut. Renaming a flushed temp file over the old one is atomic,
/// but the rename itself lives in the folder's entry list: until the folder is flushed too, a crash can bring
/// back the old file, or none. <see cref="SyncDirectoryOf"/> flushes it after the rename.
/// </summary>
public static class DurableFiles
{
    /// <summary>
    /// Flushes the folder holding <paramref name="path"/> to disk (after a rename or delete in it). On Linux and
    /// macOS it opens the folder and fsyncs it; elsewhere (where a rename is durable by other means, or there is
    /// no way to ask) it does nothing. Never throws; false when the flush was asked for and failed.
    /// </summary>
    public static bool SyncDirectoryOf(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        return string.IsNullOrEmpty(dir) || SyncDirectory(dir);
    }

    /// <inheritdoc cref="SyncDirectoryOf"/>
    public static bool SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        try
        {
            // Read-only opens a folder on both systems (O_DIRECTORY's value differs between CPUs, so it is left out).
            int fd = Open(directory, OpenReadOnly);
            if (fd < 0) return false;
            try { return FSync(fd) == 0; }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    private const int OpenReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
