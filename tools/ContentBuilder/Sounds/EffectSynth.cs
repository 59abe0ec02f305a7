/*
 * Synthesises sound effects by adding layers of oscillator output into shared float buffers, one
 * per channel. Render checks the recipe, allocates the buffers, places each repeat of each layer
 * in time through RenderLayer, and adds reverb last, over the finished mix. RenderLayer shapes
 * each sample in a fixed order: pitch, oscillator, filter, drive, envelope, pan. NewBuffer and
 * PanGains also serve the music renderer.
 */
namespace KnottyDays.Tools.ContentBuilder;

/// <summary>Renders an effect recipe: every layer (and its repeats) mixed into a buffer of the recipe's length.</summary>
public static class EffectSynth
{
    public const int SampleRate = 44100;

    public static float[][] Render(SoundRecipe recipe, string name)
    {
        if (recipe.Length <= 0 || recipe.Length > 30)
        {
            throw new ContentException($"{name}: length must be between 0 and 30 seconds");
        }

        if (recipe.Layers.Count == 0)
        {
            throw new ContentException($"{name}: an effect needs at least one layer");
        }

        var channels = NewBuffer(recipe.Channels, (int)Math.Round(recipe.Length * SampleRate), name);
        foreach (var layer in recipe.Layers)
        {
            // Seeded per layer and drawn once per repeat, so the same recipe gives the same timing
            // on every build.
            var jitter = new Random(layer.Seed);
            for (var r = 0; r < Math.Max(1, layer.Repeat); r++)
            {
                // With At 0.1, Every 0.05 and no jitter, the third repeat (r = 2) starts at 0.2 s,
                // sample 8820.
                var offset = (layer.At + (r * layer.Every) + (layer.Jitter * jitter.NextDouble())) * SampleRate;
                RenderLayer(channels, layer, (int)Math.Round(offset), Math.Pow(layer.PitchStep, r), layer.Gain * Math.Pow(layer.GainStep, r), layer.Seed + r, name);
            }
        }

        Reverb.Apply(channels, recipe.Reverb, recipe.Room, loop: false);
        return channels;
    }

    public static float[][] NewBuffer(int channels, int samples, string name)
    {
        if (channels is not (1 or 2))
        {
            throw new ContentException($"{name}: channels must be 1 or 2");
        }

        return [.. Enumerable.Range(0, channels).Select(_ => new float[samples])];
    }

    private static void RenderLayer(float[][] output, SoundLayer layer, int start, double pitch, double gain, int seed, string name)
    {
        var count = (int)Math.Round(layer.Length * SampleRate);
        if (layer.Length <= 0 || layer.Attack < 0 || layer.Attack + layer.Hold > layer.Length)
        {
            throw new ContentException($"{name}: a layer needs a positive length at least as long as its attack and hold");
        }

        var osc = new Oscillator(layer.Wave, seed);
        var mod = new Oscillator("sine", seed);
        var vibrato = new Oscillator("sine", seed);
        Biquad filter = default;
        var filtered = !string.IsNullOrEmpty(layer.Filter);
        var glide = layer.Glide > 0 ? layer.Glide : layer.Length;
        var (left, right) = PanGains(layer.Pan, output.Length);
        for (var i = 0; i < count; i++)
        {
            var at = start + i;
            // The part of a layer that falls outside the buffer is dropped, not wrapped round.
            if (at < 0 || at >= output[0].Length)
            {
                continue;
            }

            var t = (double)i / SampleRate;
            var f = layer.Freq * pitch;
            if (layer.FreqEnd > 0)
            {
                // The glide is exponential, so equal times cover equal musical intervals: from 200
                // to 800 Hz it passes 400 halfway. After the glide time the pitch stays at
                // FreqEnd.
                f *= Math.Pow(layer.FreqEnd / layer.Freq, Math.Min(1, t / glide));
            }

            if (layer.VibratoDepth > 0)
            {
                f *= 1 + (layer.VibratoDepth * vibrato.Next(layer.VibratoRate / SampleRate));
            }

            var fm = 0.0;
            if (layer.FmRatio > 0)
            {
                var index = layer.FmDecay > 0 ? layer.FmIndex * Math.Exp(-t / layer.FmDecay) : layer.FmIndex;
                // Dividing by 2 pi turns the index from radians into cycles, the unit of the phase
                // step f / SampleRate.
                fm = index * mod.Next(f * layer.FmRatio / SampleRate) / (2 * Math.PI);
            }

            var x = osc.Next(f / SampleRate, fm);
            if (filtered)
            {
                // Recomputing coefficients costs trigonometry, so a moving cutoff is updated only
                // every 16 samples; the filter state runs on between updates.
                if (i % 16 == 0)
                {
                    var cutoff = layer.CutoffEnd > 0 ? layer.Cutoff * Math.Pow(layer.CutoffEnd / layer.Cutoff, t / layer.Length) : layer.Cutoff;
                    filter.Set(layer.Filter!, cutoff, layer.Q, SampleRate);
                }

                x = filter.Process(x);
            }

            if (layer.Drive > 0)
            {
                // The divisor keeps an input of 1 at exactly 1, so more drive adds saturation
                // without raising full-scale peaks.
                x = Math.Tanh(x * (1 + layer.Drive)) / Math.Tanh(1 + layer.Drive);
            }

            var v = x * gain * Envelope(t, layer);
            output[0][at] += (float)(v * left);
            if (output.Length == 2)
            {
                output[1][at] += (float)(v * right);
            }
        }
    }

    /// <summary>Linear attack, hold, then a curved fall that is exactly 0 at the end of the layer.</summary>
    public static double Envelope(double t, SoundLayer layer)
    {
        if (t < layer.Attack)
        {
            return t / layer.Attack;
        }

        var fallStart = layer.Attack + layer.Hold;
        if (t < fallStart)
        {
            return 1;
        }

        var x = Math.Clamp((t - fallStart) / Math.Max(1e-6, layer.Length - fallStart), 0, 1);
        // A curve near 0 would make the formula below divide zero by zero, so it becomes a
        // straight line.
        if (layer.Curve <= 0.001)
        {
            return 1 - x;
        }

        // Subtracting the floor makes the fall end at 0 and rescaling makes it start at 1. With
        // Curve 3, halfway through gives (0.223 - 0.050) / 0.950 = 0.18.
        var floor = Math.Exp(-layer.Curve);
        return (Math.Exp(-layer.Curve * x) - floor) / (1 - floor);
    }

    /// <summary>Constant-power pan gains; a mono buffer takes the signal whole.</summary>
    public static (double Left, double Right) PanGains(double pan, int channels)
    {
        if (channels == 1)
        {
            return (1, 0);
        }

        // Pan -1..1 maps to 0..90 degrees. The factor sqrt(2) makes the centre 1 on both sides;
        // hard left is 1.41 and 0.
        var angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        return (Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2));
    }
}
