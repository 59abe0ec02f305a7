namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// A small Schroeder/Moorer room: eight damped feedback combs and four all-passes per channel,
/// the right channel slightly detuned for width. With <c>loop</c> set the buffer is treated as
/// circular: it is run through several times and only the last pass kept, so the tail of the
/// end rings on into the start.
/// </summary>
internal static class Reverb
{
    private static readonly int[] s_combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allpasses = [556, 441, 341, 225];

    public static void Apply(float[][] channels, double send, double room, bool loop)
    {
        if (send <= 0)
        {
            return;
        }

        var mono = channels.Length == 1;
        var input = new double[channels[0].Length];
        for (var i = 0; i < input.Length; i++)
        {
            input[i] = mono ? channels[0][i] : (channels[0][i] + channels[1][i]) * 0.5;
        }

        var feedback = 0.70 + (0.28 * Math.Clamp(room, 0, 1));
        for (var c = 0; c < channels.Length; c++)
        {
            var wet = Run(input, feedback, c * 23, loop ? 3 : 1);
            for (var i = 0; i < wet.Length; i++)
            {
                channels[c][i] += (float)(wet[i] * send);
            }
        }
    }

    private static double[] Run(double[] input, double feedback, int spread, int passes)
    {
        var combs = s_combs.Select(d => new double[d + spread]).ToArray();
        var combAt = new int[combs.Length];
        var damp = new double[combs.Length];
        var allpasses = s_allpasses.Select(d => new double[d + spread]).ToArray();
        var allAt = new int[allpasses.Length];
        var output = new double[input.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                var x = input[i] * 0.015;
                var sum = 0.0;
                for (var k = 0; k < combs.Length; k++)
                {
                    var buffer = combs[k];
                    var y = buffer[combAt[k]];
                    damp[k] = (y * 0.8) + (damp[k] * 0.2);
                    buffer[combAt[k]] = x + (damp[k] * feedback);
                    combAt[k] = (combAt[k] + 1) % buffer.Length;
                    sum += y;
                }

                for (var k = 0; k < allpasses.Length; k++)
                {
                    var buffer = allpasses[k];
                    var delayed = buffer[allAt[k]];
                    buffer[allAt[k]] = sum + (delayed * 0.5);
                    sum = delayed - sum;
                    allAt[k] = (allAt[k] + 1) % buffer.Length;
                }

                output[i] = sum * 3;
            }
        }

        return output;
    }
}
