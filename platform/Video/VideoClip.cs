using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Video;

/// <summary>
/// A video clip resource: a Motion-JPEG AVI file ("Videos/intro" is "Videos/intro.avi"). Loading only
/// finds the file; a player reads it when it prepares the clip and lets it go with the clip, so the
/// resource cache holds a name and a path rather than megabytes of every clip ever played. The file
/// is checked and taken apart when a player prepares it, so a bad or vanished clip reaches the
/// player's error event like any other playback fault.
/// </summary>
public sealed class VideoClip
{
    /// <summary>Clip files above this are refused (a few seconds of phone-sized video is a few MB).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly byte[]? _bytes;
    private readonly string? _path;

    /// <summary>A clip held in memory.</summary>
    public VideoClip(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Name = name ?? string.Empty;
        _bytes = file;
    }

    private VideoClip(string name, string path)
    {
        Name = name;
        _path = path;
    }

    public string Name { get; }

    /// <summary>The clip's bytes: those it was made with, or its file read now.</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is larger than <see cref="MaxFileBytes"/>.</exception>
    public byte[] ReadFile()
    {
        if (_bytes is not null)
        {
            return _bytes;
        }

        try
        {
            using var stream = new FileStream(_path!, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                throw new InvalidDataException($"the file is {stream.Length} bytes, more than the {MaxFileBytes} a clip may have");
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the file could not be read: {e.Message}", e);
        }
    }

    public override string ToString() => Name;

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "The engine registers its own asset kinds once, before any resource is loaded.")]
    internal static void Register() => Resources.RegisterLoader(Load);

    private static VideoClip? Load(string path)
    {
        var file = Resources.FindFile(path, [".avi"]);
        if (file is null)
        {
            return null;
        }

        try
        {
            var length = new FileInfo(file).Length;
            if (length > MaxFileBytes)
            {
                Log.Error($"Video clip {path} is {length} bytes, more than the {MaxFileBytes} a clip may have.");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Video clip {path} could not be read: {e.Message}");
            return null;
        }

        return new VideoClip(Path.GetFileNameWithoutExtension(file), file);
    }
}
