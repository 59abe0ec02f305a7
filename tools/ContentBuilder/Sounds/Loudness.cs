namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Brings every sound to one loudness: the loudest 400 ms window, measured through the K-weighting
/// of broadcast loudness meters (a high-pass near 60 Hz and a +4 dB shelf above 1.5 kHz, so bass
/// rumble does not count for more than it sounds), is set to <see cref="TargetDb"/>, unless that
/// would push a peak above <see cref="CeilingDb"/>.
/// </summary>
public static class Loudness
{
    public const double TargetDb = -16;
    public const double CeilingDb = -1;

    /// <summary>Loudest K-weighted 400 ms window in dB relative to full scale (sums channels).</summary>
    public static double Measure(float[][] channels, bool loop)
    {
        var length = channels[0].Length;
        var window = Math.Min(length, EffectSynth.SampleRate * 4 / 10);
        var hop = Math.Max(1, EffectSynth.SampleRate / 10);
        var squares = new double[length];
        foreach (var channel in channels)
        {
            var hp = Biquad.Create("highpass", 60, 0.5, EffectSynth.SampleRate);
            var shelf = Biquad.Create("highshelf", 1500, 0.707, EffectSynth.SampleRate, 4);
            // A loop is weighted twice round so the filters start in the state its end leaves.
            for (var pass = loop ? 0 : 1; pass < 2; pass++)
            {
                for (var i = 0; i < length; i++)
                {
                    var y = shelf.Process(hp.Process(channel[i]));
                    if (pass == 1)
                    {
                        squares[i] += y * y;
                    }
                }
            }
        }

        var best = 0.0;
        var last = loop ? length : Math.Max(1, length - window + 1);
        for (var start = 0; start < last; start += hop)
        {
            var sum = 0.0;
            for (var i = 0; i < window; i++)
            {
                sum += squares[(start + i) % length];
            }

            best = Math.Max(best, sum / window);
        }

        return best <= 1e-12 ? -120 : 10 * Math.Log10(best);
    }

    public static double Peak(float[][] channels) => channels.Max(c => c.Length == 0 ? 0 : c.Max(v => Math.Abs(v)));

    /// <summary>
    /// Sets the sound to the target loudness. Where that would push a transient over the ceiling,
    /// a look-ahead limiter holds the peaks down instead of turning the whole sound down (a door
    /// click would otherwise make the creak after it quiet); at most <see cref="MaxLimitingDb"/>
    /// of limiting is used. Returns the loudness reached.
    /// </summary>
    public static double Normalise(float[][] channels, bool loop)
    {
        var original = channels.Select(c => (float[])c.Clone()).ToArray();
        var measured = Measure(channels, loop);
        var peak = Peak(channels);
        if (measured <= -119 || peak <= 0)
        {
            throw new ContentException("the sound is silent");
        }

        var ceiling = Math.Pow(10, CeilingDb / 20);
        var gain = Math.Pow(10, (TargetDb - measured) / 20);
        var maxGain = ceiling / peak * Math.Pow(10, MaxLimitingDb / 20);
        var reached = measured;
        for (var attempt = 0; attempt < 6; attempt++)
        {
            gain = Math.Min(gain, maxGain);
            for (var c = 0; c < channels.Length; c++)
            {
                for (var i = 0; i < channels[c].Length; i++)
                {
                    channels[c][i] = (float)(original[c][i] * gain);
                }
            }

            Limit(channels, ceiling, loop);
            reached = Measure(channels, loop);
            if (Math.Abs(reached - TargetDb) < 0.2 || gain >= maxGain)
            {
                break;
            }

            gain *= Math.Pow(10, (TargetDb - reached) / 20);
        }

        return reached;
    }

    public const double MaxLimitingDb = 10;

    /// <summary>Linked-channel peak limiter: 1.5 ms look-ahead, smooth 60 ms recovery, never above <paramref name="ceiling"/>.</summary>
    public static void Limit(float[][] channels, double ceiling, bool loop)
    {
        var n = channels[0].Length;
        var lookAhead = Math.Max(1, EffectSynth.SampleRate * 15 / 10000);
        var need = new double[n];
        for (var i = 0; i < n; i++)
        {
            var p = 0.0;
            foreach (var channel in channels)
            {
                p = Math.Max(p, Math.Abs(channel[i]));
            }

            need[i] = p > ceiling ? ceiling / p : 1;
        }

        // The gain at each sample is the lowest needed within the look-ahead window, recovering slowly.
        var release = 1 - Math.Exp(-1.0 / (0.06 * EffectSynth.SampleRate));
        var gain = new double[n];
        var g = 1.0;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var lowest = 1.0;
                for (var k = 0; k <= lookAhead; k++)
                {
                    var j = i + k;
                    if (j >= n)
                    {
                        if (!loop)
                        {
                            break;
                        }

                        j -= n;
                    }

                    lowest = Math.Min(lowest, need[j]);
                }

                g = lowest < g ? lowest : g + ((1 - g) * release);
                g = Math.Min(g, lowest < 1 ? g : 1);
                gain[i] = g;
            }
        }

        // Smooth the gain over the look-ahead so it ramps into a peak instead of stepping.
        var smoothed = new double[n];
        for (var i = 0; i < n; i++)
        {
            var sum = 0.0;
            for (var k = 0; k <= lookAhead; k++)
            {
                var j = i - k;
                sum += j >= 0 ? gain[j] : loop ? gain[j + n] : 1;
            }

            smoothed[i] = Math.Min(sum / (lookAhead + 1), need[i]);
        }

        foreach (var channel in channels)
        {
            for (var i = 0; i < n; i++)
            {
                channel[i] = (float)(channel[i] * smoothed[i]);
            }
        }
    }

    /// <summary>Removes any DC offset and fades the very start and end, so an effect starts and stops on silence.</summary>
    public static void Tidy(float[][] channels, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.012, bool removeDc = true)
    {
        foreach (var channel in channels)
        {
            double previousIn = 0, previousOut = 0;
            for (var i = 0; i < channel.Length && removeDc; i++)
            {
                var y = channel[i] - previousIn + (0.9995 * previousOut);
                previousIn = channel[i];
                previousOut = y;
                channel[i] = (float)y;
            }

            var fadeIn = Math.Min(channel.Length / 2, (int)(fadeInSeconds * EffectSynth.SampleRate));
            var fadeOut = Math.Min(channel.Length / 2, (int)(fadeOutSeconds * EffectSynth.SampleRate));
            for (var i = 0; i < fadeIn; i++)
            {
                channel[i] *= (float)i / fadeIn;
            }

            for (var i = 0; i < fadeOut; i++)
            {
                channel[channel.Length - 1 - i] *= (float)i / fadeOut;
            }
        }
    }
}
