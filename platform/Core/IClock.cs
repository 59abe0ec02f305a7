namespace KnottyDays.Platform.Core;

/// <summary>The engine's source of time: real in the desktop build, stepped by hand in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never decreases.</summary>
    double Now { get; }
}
