using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Storage;

/// <summary>
/// The per-user data folder where progress, settings and the log live:
/// <c>$XDG_DATA_HOME/knotty-days</c> (an XDG_DATA_HOME that is not absolute is ignored), else
/// <c>~/.local/share/knotty-days</c>; the host may override it (<c>--data-dir</c>). The folder is
/// created with owner-only access (0700). Callers name files relative to the folder; absolute
/// paths and <c>..</c> are refused (an error is logged and the operation does nothing), so no
/// outside text can steer a write elsewhere. Writes are safe writes (<see cref="SafeFile"/>).
/// </summary>
public sealed class PersistentData
{
    public const string FolderName = "knotty-days";

    public PersistentData(string root, SafeFile? safeFile = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Files = safeFile ?? SafeFile.Default;
        Root = Path.GetFullPath(root);
        try
        {
            Files.FileSystem.CreateDirectory(Root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data folder {Root}: {ex.Message}");
        }

        Files.RemoveLeftoverTemporaries(Root);
    }

    /// <summary>The data folder of the running engine: the host makes it from its options at start.</summary>
    public static PersistentData Current
    {
        get => Engine.Current.GetService<Lazy<PersistentData>>()?.Value ?? throw new InvalidOperationException("The running engine has no data folder.");
        set => Engine.Current.SetService(new Lazy<PersistentData>(value ?? throw new ArgumentNullException(nameof(value))));
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string Root { get; }

    public SafeFile Files { get; }

    /// <summary>The standard data folder for the given environment (tests pass their own lookups).</summary>
    public static string DefaultFolder(Func<string, string?>? environment = null, string? home = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        home ??= environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Absolute path of a file in the data folder, or null (with an error logged) when the name leaves it.</summary>
    public string? FullPath(string relativePath)
    {
        string? full = StoragePaths.Confine(Root, relativePath);
        if (full == null)
        {
            Log.Error($"Refused data path outside the data folder: \"{relativePath}\"");
        }

        return full;
    }

    public bool Exists(string relativePath) => FullPath(relativePath) is { } full && Files.FileSystem.FileExists(full);

    /// <summary>The file's text (UTF-8 with or without BOM), falling back to its backup; null when there is none. See <see cref="SafeFile.ReadText"/>.</summary>
    public string? ReadAllText(string relativePath, Func<string, bool>? isValid = null) => ReadAllText(relativePath, isValid, out _);

    /// <summary>Like <see cref="ReadAllText(string, Func{string, bool}?)"/>; <paramref name="damageFound"/> tells whether a damaged copy was set aside.</summary>
    public string? ReadAllText(string relativePath, Func<string, bool>? isValid, out bool damageFound)
    {
        damageFound = false;
        return FullPath(relativePath) is { } full ? Files.ReadText(full, isValid, out damageFound) : null;
    }

    /// <summary>Writes the text safely as UTF-8 with a byte-order mark, creating missing folders.</summary>
    public bool WriteAllText(string relativePath, string text)
    {
        if (FullPath(relativePath) is not { } full || !EnsureFolder(Path.GetDirectoryName(full)!))
        {
            return false;
        }

        return Files.WriteText(full, text, byteOrderMark: true);
    }

    /// <summary>Deletes the file (and its backup) when present.</summary>
    public bool Delete(string relativePath)
    {
        if (FullPath(relativePath) is not { } full)
        {
            return false;
        }

        try
        {
            foreach (string path in (ReadOnlySpan<string>)[full, SafeFile.BackupPathOf(full)])
            {
                if (Files.FileSystem.FileExists(path))
                {
                    Files.FileSystem.Delete(path);
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {full}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Creates the folder (and its parents) inside the data folder when missing.</summary>
    public bool CreateFolder(string relativePath) => FullPath(relativePath) is { } full && EnsureFolder(full);

    private bool EnsureFolder(string full)
    {
        try
        {
            Files.FileSystem.CreateDirectory(full);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder {full}: {ex.Message}");
            return false;
        }
    }
}
