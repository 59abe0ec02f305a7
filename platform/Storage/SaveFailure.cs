namespace KnottyDays.Platform.Storage;

/// <summary>Why a safe write failed, in the words a player can act on.</summary>
public enum SaveFailure
{
    None,

    /// <summary>The folder (or the file) may not be written: read-only, or no permission.</summary>
    NotWritable,

    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>Something other than a file stands at the path (a folder of the same name).</summary>
    NotAFile,

    /// <summary>Any other refusal of the disk; the log has the details.</summary>
    Other,
}
