namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// One voice of an effect: an oscillator or noise source with a pitch glide, an envelope
/// (linear attack, hold, then a curved decay that reaches silence exactly at the layer's end),
/// optional vibrato, FM, filter sweep, saturation and repeats.
/// </summary>
public sealed class SoundLayer
{
    /// <summary>sine, triangle, square, saw, noise (white), pink or brown.</summary>
    public string Wave { get; set; } = "sine";

    /// <summary>Start time in seconds.</summary>
    public double At { get; set; }

    /// <summary>Duration in seconds; the envelope spans it.</summary>
    public double Length { get; set; } = 0.2;

    public double Freq { get; set; } = 440;

    /// <summary>Frequency reached at the end of the glide (exponential); 0 keeps <see cref="Freq"/>.</summary>
    public double FreqEnd { get; set; }

    /// <summary>Glide time in seconds; 0 glides over the whole layer.</summary>
    public double Glide { get; set; }

    public double Attack { get; set; } = 0.004;

    public double Hold { get; set; }

    /// <summary>Steepness of the decay: 0 linear, higher falls faster at first.</summary>
    public double Curve { get; set; } = 4;

    public double Gain { get; set; } = 1;

    /// <summary>-1 left to 1 right (stereo recipes).</summary>
    public double Pan { get; set; }

    public double VibratoRate { get; set; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public double VibratoDepth { get; set; }

    /// <summary>Frequency-modulation ratio of the modulator to the carrier; 0 turns FM off.</summary>
    public double FmRatio { get; set; }

    public double FmIndex { get; set; }

    /// <summary>Time constant in seconds of the FM index decay (bell-like brightness fading); 0 keeps it.</summary>
    public double FmDecay { get; set; }

    /// <summary>lowpass, highpass, bandpass, or empty for none.</summary>
    public string? Filter { get; set; }

    public double Cutoff { get; set; } = 2000;

    /// <summary>Cutoff at the layer's end (exponential sweep); 0 keeps <see cref="Cutoff"/>.</summary>
    public double CutoffEnd { get; set; }

    public double Q { get; set; } = 0.707;

    /// <summary>Soft saturation amount (0 = clean).</summary>
    public double Drive { get; set; }

    /// <summary>How many times the layer sounds, every <see cref="Every"/> seconds, each time pitched by <see cref="PitchStep"/> and scaled by <see cref="GainStep"/>.</summary>
    public int Repeat { get; set; } = 1;

    public double Every { get; set; } = 0.1;

    public double PitchStep { get; set; } = 1;

    public double GainStep { get; set; } = 1;

    /// <summary>Random offset of each repeat's start, in seconds (rattles, ticks that are not machine-exact).</summary>
    public double Jitter { get; set; }

    public int Seed { get; set; } = 1;
}
