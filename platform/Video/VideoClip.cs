using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Video;

/// <summary>
/// A video clip resource: the bytes of a Motion-JPEG AVI file ("Videos/intro" is "Videos/intro.avi").
/// Loading only reads the file; it is checked and taken apart when a player prepares it, so a bad
/// clip reaches the player's error event like any other playback fault.
/// </summary>
public sealed class VideoClip
{
    /// <summary>Clip files above this are refused at load (a few seconds of phone-sized video is a few MB).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public VideoClip(string name, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Name = name ?? string.Empty;
        File = file;
    }

    public string Name { get; }

    public byte[] File { get; }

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

            return new VideoClip(Path.GetFileNameWithoutExtension(file), System.IO.File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Video clip {path} could not be read: {e.Message}");
            return null;
        }
    }
}
