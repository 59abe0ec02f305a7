using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// The one place where the game writes files it must not lose, and reads them back.
/// <para>
/// Writing: the bytes are built in memory, written to a uniquely named temporary file in the
/// same folder, flushed to the disk, then renamed over the old file, and the folder is flushed.
/// The previous copy is kept as <c>name.bak</c>. Every step is checked; on a failure (a full disk
/// included) the old content stays in place, the temporary file is removed, an error is logged
/// and <c>false</c> is returned. (When only the last step, the folder flush, fails, the new content
/// is already in place but may not survive a power cut; <c>false</c> is returned and the old content
/// is the backup.) A crash at any point leaves either the old or the new content readable, never a
/// mix and never nothing.
/// </para>
/// <para>
/// Reading: the main file, else the backup. Text is UTF-8 with or without a byte-order mark. A
/// damaged file (undecodable, or refused by the caller's validation callback) is renamed to
/// <c>name.damaged-&lt;timestamp&gt;</c> so the player keeps it, and the backup is tried next.
/// </para>
/// </summary>
public sealed class SafeFile
{
    /// <summary>Suffix of the temporary files; leftovers of a crash are removed at start.</summary>
    public const string TemporarySuffix = ".saving";

    public const string BackupSuffix = ".bak";

    public const string DamagedInfix = ".damaged-";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Func<DateTime> _utcNow;

    public SafeFile(IFileSystem fileSystem, Func<DateTime>? utcNow = null)
    {
        FileSystem = fileSystem ?? throw new ArgumentNullException(nameof(fileSystem));
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Safe writes on the real disk.</summary>
    public static SafeFile Default { get; } = new(PhysicalFileSystem.Instance);

    public IFileSystem FileSystem { get; }

    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Writes text as UTF-8, by default with a byte-order mark (the progress files' form).</summary>
    public bool WriteText(string path, string text, bool byteOrderMark = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        int length = s_strictUtf8.GetByteCount(text);
        int start = byteOrderMark ? s_utf8Bom.Length : 0;
        var bytes = new byte[start + length];
        if (byteOrderMark)
        {
            s_utf8Bom.CopyTo(bytes, 0);
        }

        s_strictUtf8.GetBytes(text, 0, text.Length, bytes, start);
        return Write(path, bytes);
    }

    /// <summary>Replaces the file's content with <paramref name="bytes"/>; see the class notes.</summary>
    public bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string temporary = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + TemporarySuffix;
        string backup = BackupPathOf(path);
        bool oldMoved = false;
        bool replaced = false;
        string step = "create a temporary file";
        try
        {
            using (var writer = FileSystem.CreateNew(temporary))
            {
                step = "write";
                writer.Write(bytes);
                step = "flush to disk";
                writer.FlushToDisk();
                step = "close";
            }

            if (FileSystem.FileExists(path))
            {
                step = "keep the previous copy";
                FileSystem.Move(path, backup);
                oldMoved = true;
            }

            step = "replace the file";
            FileSystem.Move(temporary, path);
            replaced = true;
            step = "flush the folder";
            FileSystem.FlushDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {path}: {step} failed ({ex.Message}); the previous content is kept.");
            if (!replaced)
            {
                if (oldMoved)
                {
                    TryQuietly(() => FileSystem.Move(backup, path));
                }

                TryQuietly(() => FileSystem.Delete(temporary));
            }

            return false;
        }
    }

    /// <summary>The bytes of the file, else of its backup; null when neither can be read.</summary>
    public byte[]? ReadBytes(string path)
    {
        foreach (string candidate in (ReadOnlySpan<string>)[path, BackupPathOf(path)])
        {
            byte[]? bytes = TryRead(candidate);
            if (bytes != null)
            {
                return bytes;
            }
        }

        return null;
    }

    /// <summary>
    /// The text of the file, else of its backup; null ("not found") when there is no usable copy.
    /// A copy is damaged when it is not UTF-8 text (invalid bytes, a UTF-16/32 byte-order mark,
    /// NUL characters as left by a crash) or when <paramref name="isValid"/> returns false
    /// (empty, cut short, unparseable); a damaged copy is set aside and an error logged.
    /// </summary>
    public string? ReadText(string path, Func<string, bool>? isValid = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bool damageSeen = false;
        foreach (string candidate in (ReadOnlySpan<string>)[path, BackupPathOf(path)])
        {
            byte[]? bytes = TryRead(candidate);
            if (bytes == null)
            {
                continue;
            }

            string? problem = TryDecode(bytes, out string text);
            if (problem == null && isValid != null && !isValid(text))
            {
                problem = "its content cannot be parsed";
            }

            if (problem == null)
            {
                if (damageSeen || !ReferenceEquals(candidate, path))
                {
                    Log.Warning($"Using the backup copy {candidate}.");
                }

                return text;
            }

            damageSeen = true;
            SetAside(candidate, problem);
        }

        if (damageSeen)
        {
            Log.Error($"No usable copy of {path} is left; defaults are used.");
        }

        return null;
    }

    /// <summary>Deletes temporary files left by an interrupted write; returns how many were removed.</summary>
    public int RemoveLeftoverTemporaries(string folder, bool recursive = true)
    {
        int removed = 0;
        try
        {
            foreach (string file in FileSystem.ListFiles(folder, "*" + TemporarySuffix, recursive))
            {
                FileSystem.Delete(file);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove leftover temporary files in {folder}: {ex.Message}");
        }

        return removed;
    }

    /// <summary>Decodes UTF-8 with or without a byte-order mark; returns why the bytes are not text, or null.</summary>
    internal static string? TryDecode(ReadOnlySpan<byte> bytes, out string text)
    {
        text = string.Empty;
        if (bytes.StartsWith(s_utf8Bom))
        {
            bytes = bytes[s_utf8Bom.Length..];
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return "it is not UTF-8 text (UTF-16 or UTF-32)";
        }

        try
        {
            text = s_strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "it is not valid UTF-8 text";
        }

        return text.Contains('\0', StringComparison.Ordinal) ? "it contains NUL bytes (cut off by a crash, or not UTF-8 text)" : null;
    }

    private byte[]? TryRead(string candidate)
    {
        try
        {
            return FileSystem.FileExists(candidate) ? FileSystem.ReadAllBytes(candidate) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {candidate}: {ex.Message}");
            return null;
        }
    }

    private void SetAside(string candidate, string problem)
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = candidate + DamagedInfix + stamp;
        for (int n = 2; FileSystem.FileExists(target); n++)
        {
            target = candidate + DamagedInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            FileSystem.Move(candidate, target);
            Log.Error($"{candidate} is damaged: {problem}. It was kept as {target}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{candidate} is damaged: {problem}. It could not be set aside ({ex.Message}).");
        }
    }

    private static void TryQuietly(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Clean-up after a failed save did not complete: {ex.Message}");
        }
    }
}
