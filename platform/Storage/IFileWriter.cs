namespace KnottyDays.Platform.Storage;

/// <summary>An open file being written by <see cref="IFileSystem.CreateNew"/>.</summary>
public interface IFileWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Pushes the written bytes through every cache to the disk itself.</summary>
    void FlushToDisk();
}
