namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// A piece of loop music: sections of bars, each bar with a chord, played in the order of
/// <see cref="Form"/> by the instruments. Notes that ring past the end wrap around to the start,
/// so the loop joins without a seam.
/// </summary>
public sealed class MusicScore
{
    public double Tempo { get; set; } = 90;

    public int BeatsPerBar { get; set; } = 4;

    /// <summary>Section names in playing order, space-separated ("A A B A").</summary>
    public string Form { get; set; } = string.Empty;

    public Dictionary<string, MusicSection> Sections { get; set; } = [];

    public Dictionary<string, MusicInstrument> Instruments { get; set; } = [];
}
