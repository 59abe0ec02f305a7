using KnottyDays.Platform.Diagnostics;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// content/sounds/&lt;name&gt;.yaml → resources/Audios/&lt;name&gt;.ogg, every sound every build (a few
/// seconds), so a change to the synthesiser itself can never leave an old sound behind.
/// </summary>
public static class SoundBuilder
{
    private static readonly IDeserializer s_yaml = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .Build();

    public static SoundRecipe ReadRecipe(string yaml, string displayName)
    {
        try
        {
            return s_yaml.Deserialize<SoundRecipe>(yaml) ?? throw new ContentException($"{displayName}: empty recipe");
        }
        catch (YamlException e)
        {
            throw new ContentException($"{displayName}:{e.Start.Line}: {(e.InnerException ?? e).Message}", e);
        }
    }

    /// <summary>Renders a recipe to finished samples: synthesised, tidied (effects), normalised.</summary>
    public static float[][] Synthesise(SoundRecipe recipe, string name)
    {
        var loop = recipe.Music != null;
        var samples = loop ? MusicSynth.Render(recipe, name) : WithLeadIn(EffectSynth.Render(recipe, name));
        if (!loop)
        {
            Loudness.Tidy(samples);
        }

        try
        {
            Loudness.Normalise(samples, loop);
        }
        catch (ContentException e)
        {
            throw new ContentException($"{name}: {e.Message}", e);
        }

        if (!loop)
        {
            Loudness.Tidy(samples, 0.001, 0.003, removeDc: false);
        }

        return samples;
    }

    /// <summary>
    /// Puts 8 ms of silence before an effect: the encoder spreads a sharp attack a little backward
    /// in time (pre-echo), and without room for it the file would start on a click.
    /// </summary>
    private static float[][] WithLeadIn(float[][] channels)
    {
        var lead = EffectSynth.SampleRate * 8 / 1000;
        return [.. channels.Select(c =>
        {
            var longer = new float[c.Length + lead];
            c.CopyTo(longer, lead);
            return longer;
        })];
    }

    /// <summary>
    /// Every sound of the recipe folder, encoded, by output path ("resources/Audios/name.ogg").
    /// <paramref name="reuse"/> (recipe path, output path, both relative to the root) gives the bytes of
    /// a sound whose recipe has not changed since the last build, so it is not synthesised again.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> Build(string root, string recipeFolder, Func<string, string, byte[]?>? reuse = null)
    {
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(recipeFolder))
        {
            return outputs;
        }

        foreach (var file in Directory.GetFiles(recipeFolder, "*.yaml").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var output = $"resources/Audios/{name}.ogg";
            if (reuse?.Invoke(ContentManifest.Relative(root, file), output) is { } unchanged)
            {
                outputs[output] = unchanged;
                continue;
            }

            var recipe = ReadRecipe(File.ReadAllText(file), ContentManifest.Relative(root, file));
            var samples = Synthesise(recipe, name);
            outputs[output] = OggEncoder.Encode(samples, name);
            Log.Info($"sound {name}: {samples[0].Length / (double)EffectSynth.SampleRate:0.00} s, {samples.Length} ch, "
                + $"loudness {Loudness.Measure(samples, recipe.Music != null):0.0} dB, peak {20 * Math.Log10(Loudness.Peak(samples)):0.0} dBFS");
        }

        return outputs;
    }
}
