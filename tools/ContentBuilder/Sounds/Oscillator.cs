namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Waveform sources. Saw and square are band-limited (polyBLEP) so high notes do not alias;
/// noise comes from a seeded generator, so the same recipe always gives the same samples.
/// </summary>
internal struct Oscillator
{
    private readonly string _wave;
    private double _phase;
    private uint _state;
    private double _b0, _b1, _b2, _brown;

    public Oscillator(string wave, int seed)
    {
        _wave = wave;
        _state = (uint)((seed * 747796405) + 2891336453u) | 1;
        if (wave is not ("sine" or "triangle" or "square" or "saw" or "noise" or "pink" or "brown"))
        {
            throw new ContentException($"unknown wave \"{wave}\" (sine, triangle, square, saw, noise, pink, brown)");
        }
    }

    /// <summary>Next sample for a frequency in cycles per sample (frequency / sample rate) and a phase offset in cycles (for FM).</summary>
    public double Next(double step, double phaseOffset = 0)
    {
        double value;
        var p = _phase + phaseOffset;
        p -= Math.Floor(p);
        switch (_wave)
        {
            case "sine":
                value = Math.Sin(2 * Math.PI * p);
                break;
            case "triangle":
                value = p < 0.5 ? (4 * p) - 1 : 3 - (4 * p);
                break;
            case "saw":
                value = (2 * p) - 1 - PolyBlep(p, step);
                break;
            case "square":
                value = (p < 0.5 ? 1 : -1) + PolyBlep(p, step) - PolyBlep((p + 0.5) % 1, step);
                break;
            case "noise":
                value = White();
                break;
            case "pink":
                var w = White();
                _b0 = (0.99765 * _b0) + (w * 0.0990460);
                _b1 = (0.96300 * _b1) + (w * 0.2965164);
                _b2 = (0.57000 * _b2) + (w * 1.0526913);
                value = (_b0 + _b1 + _b2 + (w * 0.1848)) * 0.22;
                break;
            default:
                _brown = (_brown * 0.995) + (White() * 0.06);
                value = _brown * 2.2;
                break;
        }

        _phase += step;
        _phase -= Math.Floor(_phase);
        return value;
    }

    private double White()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (double)uint.MaxValue * 2) - 1;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}
