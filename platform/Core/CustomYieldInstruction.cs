namespace KnottyDays.Platform.Core;

/// <summary>A yield value for timed sequences that waits as long as <see cref="KeepWaiting"/> is true (checked once a frame).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
