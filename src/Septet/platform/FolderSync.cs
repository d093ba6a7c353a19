using System.Runtime.InteropServices;

namespace Septet.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so a rename that replaced a file survives a power cut. Windows
/// commits a rename with the file, so there it does nothing.
/// </summary>
internal static class FolderSync
{
    // O_RDONLY: a folder opens read-only like a file (the O_DIRECTORY value differs between CPUs).
    private const int ReadOnlyDirectory = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var name = System.Text.Encoding.UTF8.GetBytes(folder + "\0");
        var fd = Open(name, ReadOnlyDirectory);
        if (fd < 0)
        {
            return;
        }

        _ = Fsync(fd);
        _ = Close(fd);
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
