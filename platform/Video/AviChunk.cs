namespace KnottyDays.Platform.Video;

/// <summary>Where a chunk's data lies in its clip file.</summary>
public readonly record struct AviChunk(int Offset, int Length);
