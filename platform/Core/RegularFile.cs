using System.Runtime.InteropServices;

namespace Platform.Core;

/// <summary>
/// Whether a path names a plain file the game may open and read. Opening a FIFO for reading waits for a
/// writer that may never come, and a device can be endless, so the game reads only regular files and
/// says what anything else is.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file (symbolic links followed); else why not, as a phrase.</summary>
    public static string Problem(string path)
    {
        if (string.IsNullOrEmpty(path)) return "no file name was given";
        if (Directory.Exists(path)) return "is a directory, not a file";
        var kind = Kind(path);
        if (kind == FileKind.Missing) return "does not exist";
        if (kind == FileKind.Other) return "is not a regular file (a FIFO, socket or device)";
        return null;
    }

    /// <summary>
    /// Null when the regular file at <paramref name="path"/> can be opened for reading; else why not.
    /// Safe on a FIFO: nothing is opened unless the path is a regular file.
    /// </summary>
    public static string ReadProblem(string path)
    {
        var p = Problem(path);
        if (p != null) return p;
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({ex.Message})";
        }
    }

    /// <summary>Read the whole file as text, but only when it is a regular file; otherwise throws <see cref="IOException"/> saying why.</summary>
    public static string ReadAllText(string path)
    {
        var p = Problem(path);
        if (p != null) throw new IOException($"{path} {p}");
        return File.ReadAllText(path);
    }

    enum FileKind { Missing, Regular, Other }

    static FileKind Kind(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[256];
                // statx's record has the same layout on every Linux architecture; stx_mode sits at byte 28.
                if (statx(AtFdCwd, path, 0, StatxType, buf) != 0) return FileKind.Missing;
                int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
                return mode == 0x8000 ? FileKind.Regular : FileKind.Other;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: fall back on what .NET itself can tell.
            }
        }
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] buffer);
}
