using System.Reflection;

namespace KnottyDays.Desktop;

/// <summary>The game's name and version, from the version the build stamps into the program.</summary>
internal static class GameVersion
{
    /// <summary>"0.1.0", or "0.1.0 (1a2b3c4)" when the build knew its commit.</summary>
    public static string Number { get; } = Read();

    /// <summary>One line: "Knotty Days 0.1.0 (1a2b3c4)".</summary>
    public static string Line => DesktopApp.WindowTitle + " " + Number;

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
            ?? "0.0.0";
        // The build appends "+<commit>" when it knows the source revision: keep a short form of it.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return informational;
        }

        var commit = informational[(plus + 1)..];
        return commit.Length == 0 ? informational[..plus] : $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
