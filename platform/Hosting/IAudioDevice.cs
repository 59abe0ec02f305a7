namespace KnottyDays.Platform.Hosting;

/// <summary>The sound output seam. The desktop opens a real device when one exists; otherwise the game runs silent.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device.</summary>
    bool IsAvailable { get; }

    /// <summary>Overall volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once a frame by the host (stream feeding).</summary>
    void Update();
}
