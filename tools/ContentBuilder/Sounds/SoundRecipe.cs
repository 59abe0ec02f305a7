namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// A sound recipe (content/sounds/&lt;name&gt;.yaml). An effect is a list of layers mixed together;
/// music is a score (<see cref="Music"/>) rendered as a seamless loop. Either way the result is
/// normalised to the common loudness, faded in and out by a few milliseconds (effects) and
/// encoded as 44.1 kHz Ogg Vorbis.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Length in seconds of an effect (include the reverb tail). Music takes its length from the score.</summary>
    public double Length { get; set; }

    /// <summary>1 (mono) or 2 (stereo; layers and instruments may then be panned).</summary>
    public int Channels { get; set; } = 1;

    /// <summary>Reverb send, 0 (dry) to 1.</summary>
    public double Reverb { get; set; }

    /// <summary>Reverb room size, 0 (small) to 1 (hall).</summary>
    public double Room { get; set; } = 0.5;

    public List<SoundLayer> Layers { get; set; } = [];

    public MusicScore? Music { get; set; }
}
