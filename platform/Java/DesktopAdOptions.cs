using System.Globalization;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Java;

/// <summary>
/// How the simulated ad network behaves: whether there are ads at all, the share of loads that fill,
/// how long a load takes, whether ads are permitted, and how long a rewarded video plays. The
/// defaults make a first run pleasant: every load fills within half a second.
/// </summary>
public sealed record DesktopAdOptions
{
    public const string EnabledKey = "ads.enabled";
    public const string FillKey = "ads.fill";
    public const string LatencyKey = "ads.latency";
    public const string PermissionKey = "ads.permission";
    public const string VideoKey = "ads.video";

    /// <summary>The text that explains the <c>--ads</c> value (command-line errors, help).</summary>
    public const string Syntax = "off, or a comma list of fill=0..1, latency=SECONDS (0-60), permission=granted|denied, video=SECONDS (1-60)";

    public bool Enabled { get; init; } = true;

    /// <summary>Share of loads that succeed, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds a load takes before it answers.</summary>
    public float LatencySeconds { get; init; } = 0.5f;

    public bool PermissionGranted { get; init; } = true;

    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Seconds an interstitial counts down before it offers to close.</summary>
    public float InterstitialSeconds { get; init; } = 3f;

    /// <summary>The options stored in <paramref name="settings"/>; values out of range fall back to the defaults.</summary>
    public static DesktopAdOptions FromSettings(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var defaults = new DesktopAdOptions();
        var fill = settings.GetFloat(FillKey, (float)defaults.FillRate);
        var latency = settings.GetFloat(LatencyKey, defaults.LatencySeconds);
        var video = settings.GetFloat(VideoKey, defaults.VideoSeconds);
        return defaults with
        {
            Enabled = settings.GetInt(EnabledKey, 1) != 0,
            FillRate = fill is >= 0f and <= 1f ? fill : defaults.FillRate,
            LatencySeconds = latency is >= 0f and <= 60f ? latency : defaults.LatencySeconds,
            PermissionGranted = settings.GetString(PermissionKey, "granted") != "denied",
            VideoSeconds = video is >= 1f and <= 60f ? video : defaults.VideoSeconds,
        };
    }

    /// <summary>
    /// These options changed by a <c>--ads</c> value ("off", or "fill=0.7,latency=1.5,permission=granted");
    /// a bad value throws <see cref="FormatException"/> naming the part that is wrong.
    /// </summary>
    public DesktopAdOptions With(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Trim() == "off")
        {
            return this with { Enabled = false };
        }

        var result = this with { Enabled = true };
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var (name, value) = eq < 0 ? (part, string.Empty) : (part[..eq].Trim(), part[(eq + 1)..].Trim());
            result = name switch
            {
                "fill" => result with { FillRate = Number(name, value, 0, 1) },
                "latency" => result with { LatencySeconds = (float)Number(name, value, 0, 60) },
                "video" => result with { VideoSeconds = (float)Number(name, value, 1, 60) },
                "permission" => value switch
                {
                    "granted" => result with { PermissionGranted = true },
                    "denied" => result with { PermissionGranted = false },
                    _ => throw new FormatException($"permission must be granted or denied, not \"{value}\""),
                },
                _ => throw new FormatException($"unknown ad setting \"{name}\" (expected {Syntax})"),
            };
        }

        return result;
    }

    private static double Number(string name, string value, double min, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number) || number < min || number > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} must be a number from {min} to {max}, not \"{value}\""));
        }

        return number;
    }
}
