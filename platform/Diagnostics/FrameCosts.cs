using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace KnottyDays.Platform.Diagnostics;

/// <summary>
/// What the current frame spent its time on, step by step, so a slow frame can say why it was slow
/// (a page upload, new glyphs, a level built, a scene read). Steps are measured only while
/// <see cref="Enabled"/> (--stats) and only on the thread that enabled it, the frame loop's (a worker
/// reading a file ahead costs no frame); when off a measurement is one flag test and no clock read. Each named step keeps its time, how often it ran and the detail of its longest run
/// (the page's file, the scene's name); the frame loop reads them after the frame and calls
/// <see cref="Reset"/> before the next. Steps may nest (an upload inside the draw): a step's time
/// leaves out the steps measured inside it, so the parts of a frame add up to no more than the frame.
/// </summary>
public static class FrameCosts
{
    /// <summary>Steps one frame can tell apart; more distinct names in a frame are counted under the last.</summary>
    private const int MaxSteps = 16;

    private static readonly Step[] s_steps = new Step[MaxSteps];
    private static int s_count;

    // Ticks of every measured scope that has ended; a scope takes out what ended inside it.
    private static long s_measured;

    // The frame loop's thread, the one that enabled measuring.
    private static int s_thread;

    /// <summary>Whether steps are measured (set by the frame loop's thread, from --stats).</summary>
    public static bool Enabled
    {
        get => s_thread != 0 && s_thread == Environment.CurrentManagedThreadId;
        set => s_thread = value ? Environment.CurrentManagedThreadId : 0;
    }

    /// <summary>The steps measured since the last <see cref="Reset"/>.</summary>
    public static ReadOnlySpan<Step> Current => s_steps.AsSpan(0, s_count);

    /// <summary>
    /// Starts measuring <paramref name="name"/> (a constant: steps are told apart by it); the scope's
    /// Dispose adds the time. <paramref name="detail"/> names what it worked on.
    /// </summary>
    public static Scope Measure(string name, string? detail = null) =>
        Enabled ? new Scope(name, detail, Stopwatch.GetTimestamp(), s_measured) : default;

    /// <summary>Adds a step measured elsewhere (Stopwatch ticks).</summary>
    public static void Add(string name, long ticks, string? detail = null)
    {
        if (!Enabled)
        {
            return;
        }

        var i = IndexOf(name);
        ref var step = ref s_steps[i];
        if (ticks >= step.LongestTicks)
        {
            step.LongestTicks = ticks;
            step.Detail = detail ?? step.Detail;
        }

        step.Ticks += ticks;
        step.Count++;
    }

    /// <summary>Forgets the frame's steps (the frame loop calls it once a frame).</summary>
    public static void Reset()
    {
        for (var i = 0; i < s_count; i++)
        {
            s_steps[i] = default;
        }

        s_count = 0;
    }

    /// <summary>The frame's steps as "name 12.3 ms (2x, longest: detail)", longest first; empty without any.</summary>
    public static string Describe()
    {
        var steps = s_steps[..s_count];
        Array.Sort(steps, static (a, b) => b.Ticks.CompareTo(a.Ticks));
        var text = new StringBuilder();
        foreach (var step in steps)
        {
            text.Append(text.Length == 0 ? string.Empty : ", ")
                .Append(CultureInfo.InvariantCulture, $"{step.Name} {Milliseconds(step.Ticks):0.0} ms");
            if (step.Count > 1 || step.Detail is not null)
            {
                text.Append(" (")
                    .Append(step.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $"{step.Count}x") : string.Empty)
                    .Append(step.Count > 1 && step.Detail is not null ? ", longest: " : string.Empty)
                    .Append(step.Detail)
                    .Append(')');
            }
        }

        return text.ToString();
    }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static int IndexOf(string name)
    {
        for (var i = 0; i < s_count; i++)
        {
            if (ReferenceEquals(s_steps[i].Name, name) || s_steps[i].Name == name)
            {
                return i;
            }
        }

        if (s_count == MaxSteps)
        {
            return MaxSteps - 1;
        }

        s_steps[s_count].Name = name;
        return s_count++;
    }

    /// <summary>One named step of the frame.</summary>
    public struct Step
    {
        public string Name;

        /// <summary>Stopwatch ticks of every run of the step this frame.</summary>
        public long Ticks;

        public int Count;

        public long LongestTicks;

        /// <summary>What the longest run worked on, when it said.</summary>
        public string? Detail;
    }

    /// <summary>A step being measured; disposing it adds its time.</summary>
    public readonly struct Scope(string name, string? detail, long started, long measuredBefore) : IDisposable
    {
        public void Dispose()
        {
            if (name is not null)
            {
                var elapsed = Stopwatch.GetTimestamp() - started;
                Add(name, elapsed - (s_measured - measuredBefore), detail);
                s_measured = measuredBefore + elapsed;
            }
        }
    }
}
