/*
 * Hands the command line to BenchmarkDotNet's switcher, except that video-soak with one further
 * argument runs the soak instead.
 */
using BenchmarkDotNet.Running;

namespace KnottyDays.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is ["video-soak", var seconds])
        {
            // The invariant culture reads 1.5 the same way under any system locale.
            VideoSoak.Run(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
