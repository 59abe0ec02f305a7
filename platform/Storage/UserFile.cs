using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// Reads a file that a person names (a command-line argument), which may be anything: a folder, a
/// FIFO that blocks forever, a device that never stops giving bytes, a file far too large. Only a
/// regular file up to a size cap is read; anything else is an <see cref="IOException"/> whose
/// message says why in a few words.
/// </summary>
public static class UserFile
{
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new IOException("the name holds a NUL character");
        }

        if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a file");
        }

        using var stream = Open(path);
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a regular file (a pipe or a device?)");
        }

        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new IOException(string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes / 1024} KiB"));
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                return buffer.AsSpan(0, total).ToArray();
            }

            total += read;
        }
    }

    // Opened without blocking, so a FIFO with no writer cannot hang the caller before it is recognised.
    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        const int ReadOnlyNonBlockingCloseOnExec = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC (Linux)
        byte[] nativePath = [.. System.Text.Encoding.UTF8.GetBytes(path), 0];
        int fd = NativeMethods.open(nativePath, ReadOnlyNonBlockingCloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("it does not exist", path),
                13 => new UnauthorizedAccessException("permission denied"),
                _ => new IOException(string.Create(CultureInfo.InvariantCulture, $"it cannot be opened (errno {errno})")),
            };
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    private static class NativeMethods
    {
#pragma warning disable SYSLIB1054 // a plain blittable signature; no source-generated marshalling needed
        [DllImport("libc", SetLastError = true)]
        internal static extern int open(byte[] path, int flags);
#pragma warning restore SYSLIB1054
    }
}
