/*
 * Filters a signal one sample at a time. Set turns a filter type and frequency into coefficients,
 * and Process runs samples through them, carrying _z1 and _z2 from call to call. Set leaves that
 * state alone, so a cutoff can be swept in mid-signal, while Create starts from silence. As this
 * is a mutable struct, a copy continues with its own separate state.
 */
namespace KnottyDays.Tools.ContentBuilder;

/// <summary>A second-order filter (the usual audio cookbook forms), transposed direct form II.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad Create(string type, double frequency, double q, double sampleRate, double gainDb = 0)
    {
        var filter = default(Biquad);
        filter.Set(type, frequency, q, sampleRate, gainDb);
        return filter;
    }

    public void Set(string type, double frequency, double q, double sampleRate, double gainDb = 0)
    {
        // Keeps the frequency below half the sample rate, where the formulas break down: at 44100
        // Hz the upper limit is 21950 Hz.
        var f = Math.Clamp(frequency, 10, (sampleRate * 0.5) - 100);
        var w = 2 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double b0, b1, b2, a0, a1, a2;
        switch (type)
        {
            case "lowpass":
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case "highpass":
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case "bandpass":
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case "highshelf":
                // The shelf's top gain is a squared, hence 40 and not 20: 4 dB gives a = 1.259 and
                // a gain of 1.585.
                var a = Math.Pow(10, gainDb / 40);
                var s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + ((a - 1) * cos) + s);
                b1 = -2 * a * ((a - 1) + ((a + 1) * cos));
                b2 = a * ((a + 1) + ((a - 1) * cos) - s);
                a0 = (a + 1) - ((a - 1) * cos) + s;
                a1 = 2 * ((a - 1) - ((a + 1) * cos));
                a2 = (a + 1) - ((a - 1) * cos) - s;
                break;
            default:
                throw new ContentException($"unknown filter \"{type}\" (lowpass, highpass, bandpass)");
        }

        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        var y = (_b0 * x) + _z1;
        // _z1 must take the old _z2, so these two updates cannot swap places.
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }
}
