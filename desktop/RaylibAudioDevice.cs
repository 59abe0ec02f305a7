using KnottyDays.Platform;

namespace KnottyDays.Desktop;

/// <summary>The sound card through Raylib's audio device.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private float _volume = 1f;

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
