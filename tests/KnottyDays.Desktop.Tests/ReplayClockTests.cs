/*
 * Checks that the replay clock moves by exact steps until released and then runs with real time.
 */
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class ReplayClockTests
{
    [Fact]
    public void Steps_exactly_then_follows_real_time_from_where_it_was()
    {
        var clock = new ReplayClock();
        clock.Step(1.0 / 60.0);
        clock.Step(1.0 / 60.0);
        Assert.Equal(2.0 / 60.0, clock.Now, 12);

        clock.Release();
        // Once released, steps count for nothing; otherwise Now would jump past 100.
        clock.Step(100);
        var released = clock.Now;
        Thread.Sleep(30);

        Assert.InRange(released, 2.0 / 60.0, (2.0 / 60.0) + 0.02);
        Assert.InRange(clock.Now - released, 0.02, 1.0);
    }
}
