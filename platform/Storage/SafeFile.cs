using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// The one place where the game writes files it must not lose, and reads them back.
/// <para>
/// Writing: the bytes are built in memory, written to a uniquely named temporary file in the
/// same folder and flushed to the disk; the previous content is copied the same way to
/// <c>name.bak</c> (a copy, not a rename, so the file itself never goes missing for a moment: a
/// reader that knows nothing of backups always finds the old or the new content); then the
/// temporary file is renamed over the old one and the folder is flushed. Every step is checked; on
/// a failure (a full disk included) the old content stays in place, the temporary files are
/// removed, an error is logged and <c>false</c> is returned with the reason. (When only the last
/// step, the folder flush, fails, the new content is already in place but may not survive a power
/// cut; <c>false</c> is returned and the old content is the backup.) A crash at any point leaves
/// either the old or the new content at the path, never a mix and never nothing. A main file that
/// cannot be read is never copied over the backup: the save fails instead.
/// </para>
/// <para>
/// Reading: the main file, else the backup. Text is UTF-8 with or without a byte-order mark. A
/// damaged file (undecodable, refused by the caller's validation callback, unreadable, or a folder
/// where the file should be) is renamed to <c>name.damaged-&lt;timestamp&gt;</c> so the player
/// keeps it, and the backup is tried next.
/// </para>
/// </summary>
public sealed class SafeFile
{
    /// <summary>Suffix of the temporary files (<c>name.&lt;12 hex digits&gt;.saving</c>); leftovers of a crash are removed at start.</summary>
    public const string TemporarySuffix = ".saving";

    public const string BackupSuffix = ".bak";

    public const string DamagedInfix = ".damaged-";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

    // Exactly the names TemporaryName makes, so that nothing else in the folder is ever removed.
    private static readonly System.Text.RegularExpressions.Regex s_temporaryName = new(@"^.+\.[0-9a-f]{12}\.saving$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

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
    public bool WriteText(string path, string text, bool byteOrderMark = true) => WriteText(path, text, byteOrderMark, out _);

    /// <summary>Like <see cref="WriteText(string, string, bool)"/>, with the reason of a failure.</summary>
    public bool WriteText(string path, string text, bool byteOrderMark, out SaveFailure failure)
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
        return Write(path, bytes, out failure);
    }

    /// <summary>Replaces the file's content with <paramref name="bytes"/>; see the class notes.</summary>
    public bool Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, out _);

    /// <summary>Like <see cref="Write(string, ReadOnlySpan{byte})"/>, with the reason of a failure.</summary>
    public bool Write(string path, ReadOnlySpan<byte> bytes, out SaveFailure failure)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var cost = FrameCosts.Measure("file save", path);
        failure = SaveFailure.None;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string temporary = TemporaryName(path);
        string? backupTemporary = null;
        bool replaced = false;
        string step = "create a temporary file";
        try
        {
            WriteDurably(temporary, bytes, ref step, string.Empty);
            if (FileSystem.FileExists(path))
            {
                step = "keep the previous copy: read it";
                byte[] previous = FileSystem.ReadAllBytes(path);
                backupTemporary = TemporaryName(BackupPathOf(path));
                WriteDurably(backupTemporary, previous, ref step, "keep the previous copy: ");
                step = "keep the previous copy: rename";
                FileSystem.Move(backupTemporary, BackupPathOf(path));
                backupTemporary = null;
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
            failure = Classify(ex, path);
            Log.Error($"Could not save {path}: {step} failed ({ex.Message}); the previous content is kept.");
            foreach (string? leftover in (ReadOnlySpan<string?>)[replaced ? null : temporary, backupTemporary])
            {
                if (leftover != null)
                {
                    TryQuietly(() => FileSystem.Delete(leftover));
                }
            }

            return false;
        }
    }

    /// <summary>The bytes of the file, else of its backup; null when neither can be read.</summary>
    public byte[]? ReadBytes(string path)
    {
        foreach (string candidate in (ReadOnlySpan<string>)[path, BackupPathOf(path)])
        {
            byte[]? bytes = TryRead(candidate, out _);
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
    public string? ReadText(string path, Func<string, bool>? isValid = null) => ReadText(path, isValid, out _);

    /// <summary>Like <see cref="ReadText(string, Func{string, bool}?)"/>; <paramref name="damageFound"/> tells whether a damaged copy was met (and set aside).</summary>
    public string? ReadText(string path, Func<string, bool>? isValid, out bool damageFound)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bool damageSeen = false;
        damageFound = false;
        foreach (string candidate in (ReadOnlySpan<string>)[path, BackupPathOf(path)])
        {
            byte[]? bytes = TryRead(candidate, out string? unreadable);
            if (unreadable != null)
            {
                // Treated like damage, never like a missing file: the next save must not put it over the backup.
                damageSeen = damageFound = true;
                SetAside(candidate, unreadable);
                continue;
            }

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

            damageSeen = damageFound = true;
            SetAside(candidate, problem);
        }

        if (damageSeen)
        {
            Log.Error($"No usable copy of {path} is left; defaults are used.");
        }

        return null;
    }

    /// <summary>
    /// Deletes the temporary files an interrupted write left in <paramref name="folder"/> itself
    /// (not below it): only names of exactly the form this class makes, each one logged, so a data
    /// folder shared with other things loses nothing of theirs. Returns how many were removed.
    /// </summary>
    public int RemoveLeftoverTemporaries(string folder)
    {
        int removed = 0;
        try
        {
            foreach (string file in FileSystem.ListFiles(folder, "*" + TemporarySuffix, recursive: false))
            {
                if (!s_temporaryName.IsMatch(Path.GetFileName(file)))
                {
                    continue;
                }

                FileSystem.Delete(file);
                Log.Info($"Removed {file}, left by a save that was interrupted.");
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

    /// <summary>The file's bytes; null when it is missing, or when it is there but cannot be read (<paramref name="unreadable"/> says why).</summary>
    private byte[]? TryRead(string candidate, out string? unreadable)
    {
        unreadable = null;
        try
        {
            if (FileSystem.DirectoryExists(candidate))
            {
                unreadable = "it is a folder, not a file";
                return null;
            }

            return FileSystem.FileExists(candidate) ? FileSystem.ReadAllBytes(candidate) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {candidate}: {ex.Message}");
            unreadable = $"it cannot be read ({ex.Message})";
            return null;
        }
    }

    private static string TemporaryName(string path) => path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + TemporarySuffix;

    private void WriteDurably(string file, ReadOnlySpan<byte> bytes, ref string step, string what)
    {
        step = what + "create a temporary file";
        using var writer = FileSystem.CreateNew(file);
        step = what + "write";
        writer.Write(bytes);
        step = what + "flush to disk";
        writer.FlushToDisk();
        step = what + "close";
    }

    private SaveFailure Classify(Exception ex, string path)
    {
        const int NoSpace = 28, QuotaExceeded = 122, ReadOnlyFileSystem = 30, AccessDenied = 13;
        int code = ex.HResult & 0xFFFF;
        if (FileSystem.DirectoryExists(path))
        {
            return SaveFailure.NotAFile;
        }

        if (ex is UnauthorizedAccessException || code is ReadOnlyFileSystem or AccessDenied)
        {
            return SaveFailure.NotWritable;
        }

        return code is NoSpace or QuotaExceeded || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || ex.Message.Contains("quota", StringComparison.OrdinalIgnoreCase)
            ? SaveFailure.DiskFull
            : SaveFailure.Other;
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
