namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// A voice of the music. <see cref="Plays"/> says what it plays: <c>chord</c> (the bar's chord,
/// all tones), <c>bass</c> (pattern digits 1, 3, 5, 8 pick chord degrees), <c>arp</c> (pattern
/// digits index the chord tones upward), <c>hits</c> (unpitched noise on x, softer on o) or
/// <c>line</c> (the written notes of each section). Patterns have one token per step for a bar;
/// "." is a rest and "-" holds the previous note.
/// </summary>
public sealed class MusicInstrument
{
    public string Plays { get; set; } = "chord";

    /// <summary>sine, triangle, square, saw, fm (bell or electric-piano tone), noise.</summary>
    public string Wave { get; set; } = "triangle";

    public string Pattern { get; set; } = string.Empty;

    public int StepsPerBeat { get; set; } = 2;

    /// <summary>Octave of the chord root (4 = middle C's octave).</summary>
    public int Octave { get; set; } = 4;

    public double Attack { get; set; } = 0.01;

    public double Decay { get; set; } = 0.2;

    public double Sustain { get; set; } = 0.6;

    public double Release { get; set; } = 0.3;

    /// <summary>Fraction of the written duration that a note holds before its release.</summary>
    public double Legato { get; set; } = 0.9;

    public double Gain { get; set; } = 0.3;

    public double Pan { get; set; }

    /// <summary>One-pole low-pass cutoff in Hz on this instrument (0 = open).</summary>
    public double Cutoff { get; set; }

    /// <summary>Second voice detuned by this fraction (chorus width), 0 for one voice.</summary>
    public double Detune { get; set; }

    public double FmRatio { get; set; } = 2;

    public double FmIndex { get; set; } = 1.5;

    public double FmDecay { get; set; } = 0.4;

    public double VibratoRate { get; set; }

    public double VibratoDepth { get; set; }

    /// <summary>Random variation of note loudness (0..1), for a played rather than machine feel.</summary>
    public double Humanize { get; set; }

    public int Seed { get; set; } = 1;
}
