namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Bars of music: one chord per bar, plus written lines for the instruments that play <c>line</c>.</summary>
public sealed class MusicSection
{
    /// <summary>One chord per bar, space-separated: C, Am, F#m7, Bbmaj7, Gsus4, Dadd9, E7 ...</summary>
    public string Chords { get; set; } = string.Empty;

    /// <summary>Per instrument name: notes as "E5:1 G5:0.5 r:0.5 ..." (pitch or r for rest, then beats); "|" is ignored and may mark bars.</summary>
    public Dictionary<string, string> Lines { get; set; } = [];
}
