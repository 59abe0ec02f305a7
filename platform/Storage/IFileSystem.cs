namespace KnottyDays.Platform.Storage;

/// <summary>
/// The few file operations the engine's storage needs. Everything the game persists goes through
/// this seam, so tests can swap in a file layer that fails or "crashes" at a chosen step.
/// Implementations report failures by throwing <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>Creates the folder and any missing parents; new folders get owner-only access (0700) where the OS supports modes.</summary>
    void CreateDirectory(string path);

    byte[] ReadAllBytes(string path);

    long GetLength(string path);

    /// <summary>Creates a new file for writing, readable by its owner only (0600) where the OS supports modes; fails when the file already exists.</summary>
    IFileWriter CreateNew(string path);

    /// <summary>Renames a file, replacing the destination atomically when it exists.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the folder's entries (new names, renames) durable; a no-op where the OS cannot do it.</summary>
    void FlushDirectory(string path);

    IReadOnlyList<string> ListFiles(string directory, string searchPattern, bool recursive);
}
