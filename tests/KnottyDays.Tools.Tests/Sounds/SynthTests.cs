/*
 * Tests loudness levelling and recipe synthesis on small inputs whose results can be worked out by
 * hand. Loudness.Normalise gets a hand-made waveform, while the recipe tests run YAML through
 * SoundBuilder.ReadRecipe and then Synthesise, which returns one sample array per channel. Bad
 * recipes must end in a ContentException that names the fault.
 */
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Sounds;

public sealed class SynthTests
{
    [Fact]
    public void A_loud_click_before_a_quiet_body_is_limited_not_turned_down()
    {
        // A door: a sharp latch click, then a long soft creak. Scaling to the click's peak alone
        // would leave the creak far below the common loudness.
        var samples = new float[44100];
        // The click is ten times the creak's amplitude, 20 dB above it. Scaling the click to full
        // level would multiply by 5 and leave the creak peaking at only 0.1.
        samples[100] = 0.2f;
        samples[101] = -0.2f;
        for (var i = 2000; i < samples.Length; i++)
        {
            samples[i] = 0.02f * MathF.Sin(i * 0.05f);
        }

        float[][] channels = [samples];
        // Normalise changes the arrays in place and returns the loudness it reached, so the peak
        // check below sees the levelled samples.
        var reached = Loudness.Normalise(channels, loop: false);
        Assert.InRange(reached, Loudness.TargetDb - 0.5, Loudness.TargetDb + 0.5);
        // Converts decibels to amplitude: -6 dB, for example, is about 0.501. The small addend
        // absorbs float rounding.
        Assert.True(Loudness.Peak(channels) <= Math.Pow(10, Loudness.CeilingDb / 20) + 1e-6);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples()
    {
        var recipe = SoundBuilder.ReadRecipe(File.ReadAllText(RepositoryFolders.PathOf("content/sounds/chouti.yaml")), "chouti");
        // The recipe is synthesised twice from one parsed object, so this also fails if the first
        // run changes the recipe or leaves state behind.
        Assert.Equal(SoundBuilder.Synthesise(recipe, "chouti")[0], SoundBuilder.Synthesise(recipe, "chouti")[0]);
    }

    [Fact]
    public void Notes_ringing_past_the_end_of_a_loop_continue_at_its_start()
    {
        // A chord on the last half-beat of each bar: the one of the last bar rings past the end,
        // so its release must sound at the start of the loop, before the silence of beats 2 and 3.
        const string yaml = """
            music:
              tempo: 120
              form: A B
              sections:
                A: { chords: C }
                B: { chords: G }
              instruments:
                pad: { plays: chord, pattern: ". . . . . . x -", release: 0.5, gain: 0.5 }
            """;
        var samples = SoundBuilder.Synthesise(SoundBuilder.ReadRecipe(yaml, "t"), "t")[0];
        // At tempo 120 a beat is 0.5 s, so two bars of four beats last 4 s, or 176,400 samples.
        Assert.Equal(4 * 44100, samples.Length);
        Assert.True(samples.Take(4410).Max(Math.Abs) > 0.01f, "the release tail did not wrap to the start");
        // A tail of 0.5 s has died away by sample 22,050, and the chord of the first bar starts at
        // step 7, sample 66,150. The window from 24,000 to 60,000 lies between them.
        Assert.True(samples.Skip(24000).Take(36000).Max(Math.Abs) < 1e-6f, "beats 2 and 3 should be silent");
    }

    public static TheoryData<string, string> BadRecipes => new()
    {
        { "length: 0.5\nlayers:\n  - { wave: sine, lenght: 0.2 }", "t:3" },
        { "length: 0.5\nlayers:\n  - { wave: kazoo }", "unknown wave \"kazoo\"" },
        { "length: 0.5\nlayers:\n  - { wave: sine, filter: notch }", "unknown filter \"notch\"" },
        { "length: 0.5\nlayers: []", "at least one layer" },
        { "music:\n  form: A\n  sections:\n    A: { chords: Cmaj9 }", "chord \"Cmaj9\"" },
        { "music:\n  form: A B\n  sections:\n    A: { chords: C }", "section \"B\"" },
        { "music:\n  form: A\n  sections:\n    A: { chords: C, lines: { lead: \"C5:1 D5:1\" } }\n  instruments:\n    lead: { plays: line }", "lasts 2 beats but the section has 4" },
        { "music:\n  form: A\n  sections:\n    A: { chords: C }\n  instruments:\n    bass: { plays: bass, pattern: \"1 . 5\" }", "has 3 steps, a bar has 8" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void Bad_recipes_are_refused_with_a_message_naming_the_fault(string yaml, string expected)
    {
        // Reading and synthesis both run inside the lambda, so a fault may be found at either
        // stage.
        var e = Assert.Throws<ContentException>(() => SoundBuilder.Synthesise(SoundBuilder.ReadRecipe(yaml, "t"), "t"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
