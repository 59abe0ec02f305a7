using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// File helpers of the progress files (levels, hints, cards), on full paths such as
/// <c>PersistentData.Current.Root + "/Level.json"</c>. They go through the data folder's file layer
/// (<see cref="PersistentData.Files"/>), so writes are safe writes (temporary file, flush, atomic
/// rename, previous copy kept as <c>.bak</c>), texts are UTF-8 with a byte-order mark, and tests that
/// give the data folder another file system see these calls too. Failures are logged and reported by
/// the result; nothing throws for a missing or unwritable file.
/// </summary>
public static class IOUtility
{
    private static SafeFile Files => PersistentData.Current.Files;

    /// <summary>Whether a file (not a folder) exists at the path.</summary>
    public static bool isFileExists(string path) => !string.IsNullOrEmpty(path) && Files.FileSystem.FileExists(path);

    /// <summary>
    /// The file's text, UTF-8 with or without a byte-order mark; when it is damaged (not text, or
    /// refused by <paramref name="isValid"/>) it is set aside as <c>NAME.damaged-TIME</c> and the backup
    /// is tried. Null when there is no usable copy.
    /// </summary>
    public static string? ReadAllText(string path, Func<string, bool>? isValid = null) =>
        string.IsNullOrEmpty(path) ? null : Files.ReadText(path, isValid);

    /// <summary>Like <see cref="ReadAllText(string, Func{string, bool}?)"/>; <paramref name="damageFound"/> tells whether a damaged copy was set aside.</summary>
    public static string? ReadAllText(string path, Func<string, bool>? isValid, out bool damageFound)
    {
        damageFound = false;
        return string.IsNullOrEmpty(path) ? null : Files.ReadText(path, isValid, out damageFound);
    }

    /// <summary>Writes the text safely as UTF-8 with a byte-order mark, creating the folder; false when the disk refused (logged).</summary>
    public static bool WriteAllText(string path, string text) => WriteAllText(path, text, out _);

    /// <summary>Like <see cref="WriteAllText(string, string)"/>, with the reason of a failure.</summary>
    public static bool WriteAllText(string path, string text, out SaveFailure failure)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        failure = SaveFailure.NotWritable;
        return CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!) && Files.WriteText(path, text, byteOrderMark: true, out failure);
    }

    /// <summary>Creates the folder and its parents when missing; false when that failed (logged).</summary>
    public static bool CreateFolder(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            Files.FileSystem.CreateDirectory(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Deletes the file when present; true when it is gone afterwards.</summary>
    public static bool DeleteFile(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        try
        {
            if (Files.FileSystem.FileExists(fileName))
            {
                Files.FileSystem.Delete(fileName);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {fileName}: {ex.Message}");
            return false;
        }
    }
}
