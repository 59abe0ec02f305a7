/*
 * Turns a written score into audio samples. Render expands the form into a flat list of bars, and
 * LineNotes or PatternNotes converts each instrument's part into notes timed in beats. RenderNote
 * then adds those notes to a mono bus of the loop's full length, which is filtered, panned and
 * mixed into the master before reverb. Malformed chords, pitches, lines and patterns stop the
 * build with a ContentException that carries the sound's name. Randomness comes from each
 * instrument's seed, so one instrument's notes do not disturb another's variation.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Renders a <see cref="MusicScore"/> into a loop of exactly its length (bars x beats at the
/// tempo). Everything that rings past the end, including reverb, wraps around to the start, so
/// playing the file on repeat has no seam.
/// </summary>
public static partial class MusicSynth
{
    private const int SampleRate = EffectSynth.SampleRate;

    /// <summary>
    /// Semitones above the root, keyed by the text after the root letter and accidental; the empty
    /// key is a plain major chord. PatternNotes reads indexes 1 and 2 as third and fifth, so every
    /// entry needs at least three tones in this order.
    /// </summary>
    private static readonly Dictionary<string, int[]> s_qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["dim"] = [0, 3, 6],
    };

    private static readonly Dictionary<char, int> s_pitchClasses = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    /// <summary>
    /// StartBeat counts from the start of the piece, not of the bar or section. Frequency is 0 for
    /// hits, whose noise ignores it.
    /// </summary>
    private readonly record struct Note(double StartBeat, double Beats, double Frequency, double Velocity);

    public static float[][] Render(SoundRecipe recipe, string name)
    {
        // The caller must pass a recipe whose Music is set.
        var score = recipe.Music!;
        if (score.Tempo < 30 || score.Tempo > 240 || score.BeatsPerBar < 1)
        {
            throw new ContentException($"{name}: tempo must be 30 to 240 and beatsPerBar at least 1");
        }

        var form = score.Form.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (form.Length == 0)
        {
            throw new ContentException($"{name}: the form lists no sections");
        }

        var bars = new List<(int[] Chord, int Root, MusicSection Section, int SectionBar)>();
        var sectionStarts = new List<(MusicSection Section, double StartBeat)>();
        foreach (var part in form)
        {
            if (!score.Sections.TryGetValue(part, out var section))
            {
                throw new ContentException($"{name}: the form names section \"{part}\", which is not defined");
            }

            // Must run before this section's bars are added, because the bar count so far gives
            // its start: after one four-bar section in 4/4, the next starts at beat 16. A section
            // repeated in the form gets an entry each time.
            sectionStarts.Add((section, bars.Count * score.BeatsPerBar));
            var chords = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var b = 0; b < chords.Length; b++)
            {
                var (root, tones) = ParseChord(chords[b], name);
                bars.Add((tones, root, section, b));
            }
        }

        var beatSeconds = 60.0 / score.Tempo;
        var totalBeats = bars.Count * score.BeatsPerBar;
        // Rounded once for the whole piece, so errors do not build up bar by bar: 8 bars of 4/4 at
        // 120 are 16 s, or 705600 samples.
        var length = (int)Math.Round(totalBeats * beatSeconds * SampleRate);
        var master = EffectSynth.NewBuffer(recipe.Channels, length, name);

        // Float sums depend on their order, so sorting by name keeps the result independent of
        // dictionary order.
        foreach (var (instrumentName, instrument) in score.Instruments.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var notes = instrument.Plays == "line"
                ? LineNotes(instrumentName, sectionStarts, score.BeatsPerBar, name)
                : PatternNotes(instrumentName, instrument, bars.Select(b => (b.Chord, b.Root)).ToList(), score.BeatsPerBar, name);
            var bus = new float[length];
            var random = new Random(instrument.Seed);
            foreach (var note in notes)
            {
                // Humanize only ever lowers the level: 0.2 gives between 0.8 and 1 times the
                // written velocity. Each note takes two draws, this one and its seed, so inserting
                // a note changes the variation of the notes after it.
                var velocity = note.Velocity * (1 - (instrument.Humanize * random.NextDouble()));
                RenderNote(bus, instrument, note.StartBeat * beatSeconds, note.Beats * beatSeconds, note.Frequency, velocity, random.Next());
            }

            if (instrument.Cutoff > 0)
            {
                OnePoleLowPassLoop(bus, instrument.Cutoff);
            }

            var (left, right) = EffectSynth.PanGains(instrument.Pan, master.Length);
            for (var i = 0; i < length; i++)
            {
                master[0][i] += (float)(bus[i] * left);
                if (master.Length == 2)
                {
                    master[1][i] += (float)(bus[i] * right);
                }
            }
        }

        Reverb.Apply(master, recipe.Reverb, recipe.Room, loop: true);
        return master;
    }

    public static (int Root, int[] Tones) ParseChord(string chord, string name)
    {
        var m = ChordPattern().Match(chord);
        if (!m.Success || !s_qualities.TryGetValue(m.Groups[3].Value, out var tones))
        {
            throw new ContentException($"{name}: chord \"{chord}\" is not understood (root A-G, optional # or b, then one of: {string.Join(" ", s_qualities.Keys.Select(k => k.Length == 0 ? "(major)" : k))})");
        }

        // Bbmaj7 gives 11 - 1 = 10 with tones 0, 4, 7, 11. The root is not wrapped into 0..11: Cb
        // gives -1 and B# gives 12.
        var root = s_pitchClasses[m.Groups[1].Value[0]] + (m.Groups[2].Value == "#" ? 1 : m.Groups[2].Value == "b" ? -1 : 0);
        return (root, tones);
    }

    /// <summary>MIDI note number of a pitch such as C4 (60), F#3, Bb5.</summary>
    public static int ParsePitch(string pitch, string name)
    {
        var m = PitchPattern().Match(pitch);
        if (!m.Success)
        {
            throw new ContentException($"{name}: note \"{pitch}\" is not a pitch like C4, F#3 or Bb5");
        }

        var pc = s_pitchClasses[m.Groups[1].Value[0]] + (m.Groups[2].Value == "#" ? 1 : m.Groups[2].Value == "b" ? -1 : 0);
        // Octave -1 starts at note 0, hence the + 1: F#3 is 12 x 4 + 6 = 54.
        return (12 * (int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) + 1)) + pc;
    }

    /// <summary>
    /// Equal temperament from A4, note 69, at 440 Hz; 12 notes up doubles the frequency, and C4
    /// (60) is about 261.6 Hz.
    /// </summary>
    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static List<Note> LineNotes(string instrument, List<(MusicSection Section, double StartBeat)> sections, int beatsPerBar, string name)
    {
        var notes = new List<Note>();
        foreach (var (section, start) in sections)
        {
            // An instrument with no line in a section simply rests there, and its length is not
            // checked.
            if (!section.Lines.TryGetValue(instrument, out var line))
            {
                continue;
            }

            var beat = 0.0;
            foreach (var token in line.Split([' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':', StringComparison.Ordinal);
                // A colon at position 0 means the pitch is missing, so it is refused along with a
                // missing colon and lengths that are not positive numbers.
                if (colon <= 0 || !double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || beats <= 0)
                {
                    throw new ContentException($"{name}: \"{token}\" in the {instrument} line must be pitch:beats or r:beats");
                }

                var pitch = token[..colon];
                if (pitch != "r")
                {
                    notes.Add(new Note(start + beat, beats, Frequency(ParsePitch(pitch, name)), 1));
                }

                beat += beats;
            }

            var expected = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length * beatsPerBar;
            // The tolerance absorbs floating-point error only. Three notes of 0.333 where one beat
            // is meant add up to 0.999 and are refused.
            if (Math.Abs(beat - expected) > 1e-6)
            {
                throw new ContentException($"{name}: the {instrument} line of a section lasts {beat} beats but the section has {expected}");
            }
        }

        return notes;
    }

    private static List<Note> PatternNotes(string instrumentName, MusicInstrument instrument, List<(int[] Chord, int Root)> bars, int beatsPerBar, string name)
    {
        var steps = instrument.Pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var perBar = beatsPerBar * instrument.StepsPerBeat;
        if (steps.Length != perBar)
        {
            throw new ContentException($"{name}: the {instrumentName} pattern has {steps.Length} steps, a bar has {perBar} ({beatsPerBar} beats x {instrument.StepsPerBeat})");
        }

        var stepBeats = 1.0 / instrument.StepsPerBeat;
        var notes = new List<Note>();
        for (var bar = 0; bar < bars.Count; bar++)
        {
            var (chord, root) = bars[bar];
            // Roots from F# up sit an octave lower, so chord changes move by small steps
            // around the instrument's octave instead of leaping.
            var baseMidi = (12 * (instrument.Octave + 1)) + (root > 6 ? root - 12 : root);
            for (var s = 0; s < steps.Length; s++)
            {
                var token = steps[s];
                // A "-" after a note was already counted into that note's length below. One at the
                // start of a bar, or after a rest, sounds nothing, as notes are not held across
                // bar lines.
                if (token is "." or "-")
                {
                    continue;
                }

                // At two steps per beat, "x - - ." holds three steps, so the note lasts 1.5 beats.
                var held = 1;
                while (s + held < steps.Length && steps[s + held] == "-")
                {
                    held++;
                }

                var start = (bar * beatsPerBar) + (s * stepBeats);
                var beats = held * stepBeats;
                switch (instrument.Plays)
                {
                    case "chord" when token == "x":
                        // Dividing by the square root of the tone count keeps chords of different
                        // sizes at about the same power: each tone of a triad gets 0.58, of a
                        // four-note chord 0.5.
                        notes.AddRange(chord.Select(t => new Note(start, beats, Frequency(baseMidi + t), 1.0 / Math.Sqrt(chord.Length))));
                        break;
                    case "bass" when token is "1" or "3" or "5" or "7" or "8":
                        // Digits pick the chord's own tones, so "3" is 3 semitones in a minor
                        // chord and 5 in a sus4. "7" takes the fourth tone if it lies within the
                        // octave (9 in a "6" chord); otherwise, as for a triad or add9, it plays
                        // the octave.
                        var tone = token switch
                        {
                            "1" => 0,
                            "3" => chord[1],
                            "5" => chord[2],
                            "7" => chord.Length > 3 && chord[3] < 12 ? chord[3] : 12,
                            _ => 12,
                        };
                        notes.Add(new Note(start, beats, Frequency(baseMidi + tone), 1));
                        break;
                    case "arp" when token.Length == 1 && char.IsAsciiDigit(token[0]):
                        // Digits past the last tone climb an octave: on a major triad, 4 is tone 1
                        // plus one octave, 4 + 12 = 16 semitones.
                        var k = token[0] - '0';
                        notes.Add(new Note(start, beats, Frequency(baseMidi + chord[k % chord.Length] + (12 * (k / chord.Length))), 1));
                        break;
                    case "hits" when token is "x" or "o":
                        notes.Add(new Note(start, beats, 0, token == "x" ? 1 : 0.5));
                        break;
                    default:
                        throw new ContentException($"{name}: \"{token}\" is not a step of a {instrument.Plays} pattern ({instrumentName})");
                }
            }
        }

        return notes;
    }

    private static void RenderNote(float[] bus, MusicInstrument ins, double startSeconds, double seconds, double frequency, double velocity, int seed)
    {
        var hold = seconds * ins.Legato;
        // The release is added after the hold, so notes may overlap: 0.5 s at Legato 0.9 with
        // Release 0.3 sounds for 0.75 s.
        var total = hold + ins.Release;
        var count = (int)Math.Round(total * SampleRate);
        var start = (int)Math.Round(startSeconds * SampleRate);
        var noise = ins.Wave == "noise" || ins.Plays == "hits";
        var wave = ins.Wave == "fm" ? "sine" : ins.Wave;
        var a = new Oscillator(noise ? "noise" : wave, seed);
        var b = new Oscillator(noise ? "noise" : wave, seed + 1);
        var mod = new Oscillator("sine", seed);
        var vib = new Oscillator("sine", seed);
        // For noise, Cutoff also sets the centre of this band, in addition to the low-pass that
        // Render runs over the bus.
        var band = noise ? Biquad.Create("bandpass", ins.Cutoff > 0 ? ins.Cutoff : 8000, 0.9, SampleRate) : default;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleRate;
            var f = frequency;
            // Vibrato waits 0.25 s and then grows to full depth by 0.75 s, so short notes stay
            // steady.
            if (ins.VibratoDepth > 0 && t > 0.25)
            {
                f *= 1 + (ins.VibratoDepth * Math.Min(1, (t - 0.25) * 2) * vib.Next(ins.VibratoRate / SampleRate));
            }

            double x;
            if (noise)
            {
                x = band.Process(a.Next(0)) * 2.5;
            }
            else
            {
                var fm = ins.Wave == "fm" ? ins.FmIndex * Math.Exp(-t / Math.Max(0.01, ins.FmDecay)) * mod.Next(f * ins.FmRatio / SampleRate) / (2 * Math.PI) : 0;
                x = a.Next(f / SampleRate, fm);
                if (ins.Detune > 0)
                {
                    // The second voice runs slightly sharp and a quarter cycle ahead; halving the
                    // sum keeps the pair within one voice's range.
                    x = (x + b.Next(f * (1 + ins.Detune) / SampleRate, fm + 0.25)) * 0.5;
                }
            }

            // The modulo carries a tail past the end back to the start, where it adds to what is
            // there; this is what makes the loop seamless.
            bus[(start + i) % bus.Length] += (float)(x * velocity * ins.Gain * Adsr(t, hold, ins));
        }
    }

    /// <summary>
    /// Gives the level at t seconds into a note whose release begins at hold. A hold shorter than
    /// attack plus decay releases from the level reached, not from Sustain.
    /// </summary>
    private static double Adsr(double t, double hold, MusicInstrument ins)
    {
        double level;
        if (t < ins.Attack)
        {
            level = t / ins.Attack;
        }
        else if (t < ins.Attack + ins.Decay)
        {
            level = 1 - ((1 - ins.Sustain) * (t - ins.Attack) / ins.Decay);
        }
        else
        {
            level = ins.Sustain;
        }

        if (t >= hold)
        {
            // Release from wherever the envelope was when the note let go.
            var atRelease = Adsr(Math.Min(hold, t), double.MaxValue, ins);
            var x = Math.Clamp((t - hold) / Math.Max(1e-4, ins.Release), 0, 1);
            // The squared fall drops quickly and then eases out: halfway through the release a
            // quarter of the level is left.
            level = atRelease * (1 - x) * (1 - x);
        }

        return level;
    }

    /// <summary>A gentle one-pole low-pass over a circular buffer: run twice so the filter state at the start is the one the end leaves.</summary>
    private static void OnePoleLowPassLoop(float[] bus, double cutoff)
    {
        // Share of the gap to the input closed per sample: about 0.13 for a 1000 Hz cutoff.
        var k = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        var copy = (float[])bus.Clone();
        var y = 0.0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < copy.Length; i++)
            {
                y += k * (copy[i] - y);
                if (pass == 1)
                {
                    bus[i] = (float)y;
                }
            }
        }
    }

    /// <summary>
    /// The last group accepts any lower-case letters and digits; ParseChord then checks it against
    /// the known qualities.
    /// </summary>
    [GeneratedRegex("^([A-G])([#b]?)([a-z0-9]*)$")]
    private static partial Regex ChordPattern();

    /// <summary>
    /// The octave is a single digit with an optional minus, so C10 is refused.
    /// </summary>
    [GeneratedRegex("^([A-G])([#b]?)(-?[0-9])$")]
    private static partial Regex PitchPattern();
}
