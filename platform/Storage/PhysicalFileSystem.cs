/*
 * Forwards storage operations to .NET's file classes and adds what they leave out on systems other
 * than Windows: owner-only modes at creation and a folder flush through the C library. It keeps no
 * state of its own, so one shared instance can serve every caller. For a replaced file to survive
 * a power cut, the order matters: write a new file, flush it to disk, dispose the writer, move it
 * over the old one, then flush the folder.
 */
using System.Runtime.InteropServices;

namespace KnottyDays.Platform.Storage;

/// <summary>The real disk.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    public static PhysicalFileSystem Instance { get; } = new();

    /// <summary>
    /// Adds up to 0700 (4 + 2 + 1 for the owner); without the execute bit the owner could not enter
    /// the folder.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public bool FileExists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // The mode applies on creation only: a folder that already exists keeps its
            // permissions.
            Directory.CreateDirectory(path, OwnerOnly);
        }
    }

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>
    /// Throws FileNotFoundException, an IOException, when the file is missing.
    /// </summary>
    public long GetLength(string path) => new FileInfo(path).Length;

    // Progress and settings are the player's own: owner-only (0600) whatever the umask.
    public IFileWriter CreateNew(string path) => new Writer(new FileStream(path, OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }
        : new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }));

    /// <summary>
    /// Replaces in one rename only within a volume; across volumes .NET copies, then deletes the
    /// source.
    /// </summary>
    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>
    /// A missing file is no error here, but a missing parent folder throws.
    /// </summary>
    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // NTFS journals renames; there is no directory handle to flush.
        }

        // A rename is only durable once the folder itself is flushed. .NET cannot open a folder
        // as a stream, so go to the C library directly.
        byte[] nativePath = [.. System.Text.Encoding.UTF8.GetBytes(path), 0];
        // C reads the path up to the 0 appended above: "/a" is passed as 47, 97, 0.
        int fd = NativeMethods.open(nativePath, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            throw new IOException($"cannot open folder {path} to flush it (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (NativeMethods.fsync(fd) != 0)
            {
                // Read at once, because the close call below also sets the stored error.
                int errno = Marshal.GetLastPInvokeError();
                // EINVAL: the file system does not support flushing folders; nothing more can be done.
                if (errno != 22)
                {
                    throw new IOException($"cannot flush folder {path} (errno {errno})");
                }
            }
        }
        finally
        {
            _ = NativeMethods.close(fd);
        }
    }

    public IReadOnlyList<string> ListFiles(string directory, string searchPattern, bool recursive) =>
        Directory.Exists(directory)
            ? Directory.GetFiles(directory, searchPattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            : [];

    private sealed class Writer(FileStream stream) : IFileWriter
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        /// <summary>
        /// A plain Flush would only hand the buffer to the operating system.
        /// </summary>
        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }

    private static class NativeMethods
    {
#pragma warning disable SYSLIB1054 // plain blittable signatures; no source-generated marshalling needed
        [DllImport("libc", SetLastError = true)]
        internal static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
#pragma warning restore SYSLIB1054
    }
}
