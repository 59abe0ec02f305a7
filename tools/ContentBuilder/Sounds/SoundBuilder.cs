using KnottyDays.Platform;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// content/sounds/&lt;name&gt;.yaml → resources/Audios/&lt;name&gt;.ogg. A sound whose recipe and output
/// are both unchanged since the last build is kept as it is (encoding takes a while); --clean
/// re-encodes everything.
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
        var samples = loop ? MusicSynth.Render(recipe, name) : EffectSynth.Render(recipe, name);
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

    public static IReadOnlyList<string> Build(string root, string recipeFolder, ContentManifest previous, ContentManifest current, bool clean)
    {
        if (!Directory.Exists(recipeFolder))
        {
            return [];
        }

        var outputs = new List<string>();
        var audios = Path.Combine(root, "resources", "Audios");
        Directory.CreateDirectory(audios);
        foreach (var file in Directory.GetFiles(recipeFolder, "*.yaml").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var source = ContentManifest.Relative(root, file);
            var output = $"resources/Audios/{name}.ogg";
            var outputPath = Path.Combine(root, output);
            outputs.Add(output);
            var unchanged = !clean
                && previous.Inputs.TryGetValue(source, out var oldHash) && oldHash == current.Inputs[source]
                && previous.Outputs.TryGetValue(output, out var oldOut) && File.Exists(outputPath)
                && ContentManifest.HashFile(outputPath) == oldOut;
            if (unchanged)
            {
                continue;
            }

            var recipe = ReadRecipe(File.ReadAllText(file), source);
            var samples = Synthesise(recipe, name);
            File.WriteAllBytes(outputPath, OggEncoder.Encode(samples, name));
            Log.Info($"sound {name}: {samples[0].Length / (double)EffectSynth.SampleRate:0.00} s, {samples.Length} ch, "
                + $"loudness {Loudness.Measure(samples, recipe.Music != null):0.0} dB, peak {20 * Math.Log10(Loudness.Peak(samples)):0.0} dBFS");
        }

        return outputs;
    }
}
