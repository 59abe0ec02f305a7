using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Audio;

/// <summary>Teaches <see cref="Resources"/> to load <see cref="AudioClip"/>s: "Audios/win" is "Audios/win.ogg" or, failing that, "Audios/win.wav".</summary>
internal static class AudioResources
{
    public static readonly IReadOnlyList<string> Extensions = [".ogg", ".wav"];

    // Registered when the engine assembly loads, so clips load (and scene files can name them) before any audio code ran.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "The engine registers its own asset kinds once, before any resource is loaded.")]
    internal static void Register() => Resources.RegisterLoader(Load);

    public static AudioClip? Load(string path)
    {
        var file = Resources.FindFile(path, Extensions);
        if (file is null)
        {
            return null;
        }

        try
        {
            return AudioClip.Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Audio clip {path} could not be read ({Path.GetFileName(file)}): {e.Message}");
            return null;
        }
    }
}
