namespace KnottyDays.Platform.Hosting;

/// <summary>An audio device that plays nothing (headless runs, machines without sound).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private float _volume = 1f;

    public bool IsAvailable => false;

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
