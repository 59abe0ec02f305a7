/*
 * Checks the per-step timings kept in the static FrameCosts. Before each test the constructor
 * clears the recorded steps and turns measuring on from the test's own thread; Dispose turns it
 * off and clears again, so no test sees another's steps. Steps come in through a Measure scope,
 * which ends on disposal, or through Add with ticks already counted.
 */
using System.Diagnostics;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Tests.Diagnostics;

public sealed class FrameCostsTests : IDisposable
{
    public FrameCostsTests()
    {
        FrameCosts.Reset();
        FrameCosts.Enabled = true;
    }

    public void Dispose()
    {
        FrameCosts.Enabled = false;
        FrameCosts.Reset();
    }

    [Fact]
    public void A_step_leaves_out_the_steps_inside_it_and_the_parts_add_up_to_no_more_than_the_whole()
    {
        var started = Stopwatch.GetTimestamp();
        using (FrameCosts.Measure("outer"))
        {
            using (FrameCosts.Measure("inner", "the detail"))
            {
                Thread.Sleep(30);
            }
        }

        var whole = Stopwatch.GetTimestamp() - started;
        // ToDictionary throws on a repeated key, so this also requires a single entry per step
        // name.
        var steps = FrameCosts.Current.ToArray().ToDictionary(s => s.Name);
        Assert.Equal(["inner", "outer"], steps.Keys.Order());
        Assert.True(FrameCosts.Milliseconds(steps["inner"].Ticks) >= 29, "the inner step keeps its own time");
        Assert.Equal("the detail", steps["inner"].Detail);
        // The outer scope spans the 30 ms sleep too, so a result under 10 ms shows that the inner
        // ticks were taken off.
        Assert.True(FrameCosts.Milliseconds(steps["outer"].Ticks) < 10, $"the outer step leaves the inner one out: {FrameCosts.Milliseconds(steps["outer"].Ticks)} ms");
        Assert.True(steps.Values.Sum(s => s.Ticks) <= whole);
    }

    [Fact]
    public void Repeated_steps_add_up_and_keep_the_detail_of_their_longest_run_longest_step_first()
    {
        var ms = Stopwatch.Frequency / 1000;
        FrameCosts.Add("page upload", 2 * ms, "Atlas/A.png");
        FrameCosts.Add("glyphs", 1 * ms);
        FrameCosts.Add("page upload", 5 * ms, "Atlas/B.png");
        FrameCosts.Add("page upload", 1 * ms, "Atlas/C.png");

        // 2 + 5 + 1 = 8 ms over three runs; B.png had the longest at 5 ms, and the 8 ms total puts
        // the upload ahead of the glyphs.
        Assert.Equal("page upload 8.0 ms (3x, longest: Atlas/B.png), glyphs 1.0 ms", FrameCosts.Describe());
        FrameCosts.Reset();
        Assert.Equal(string.Empty, FrameCosts.Describe());
    }

    [Fact]
    public void Only_the_thread_that_enabled_measuring_is_measured_and_off_nothing_is()
    {
        var worker = new Thread(() =>
        {
            using var cost = FrameCosts.Measure("on a worker");
            FrameCosts.Add("also on a worker", 1000);
        });
        worker.Start();
        worker.Join();
        // Back on the enabling thread, so only the switch can keep the next step out.
        FrameCosts.Enabled = false;
        using (FrameCosts.Measure("while off"))
        {
        }

        Assert.Equal(0, FrameCosts.Current.Length);
    }
}
