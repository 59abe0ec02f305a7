namespace KnottyDays.Desktop;

/// <summary>The executable's exit statuses.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The input script failed (a step named a missing object) or the game could not start.</summary>
    public const int Failed = 1;

    /// <summary>Unknown option, bad value, unreadable script.</summary>
    public const int BadCommandLine = 2;
}
