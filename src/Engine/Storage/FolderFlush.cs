using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Flushes a folder's entries to disk (POSIX: fsync on the folder). Where the platform has no such call it does nothing.</summary>
internal static class FolderFlush
{
    private static bool _unavailable;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>True when the folder was flushed.</summary>
    public static bool Flush(string folder)
    {
        // Windows makes a rename durable by itself
        if (_unavailable || OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = Open(folder, 0); // O_RDONLY
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
