/*
 * Checks the frame clock, the fixed-step accumulator and the seeded random source by stepping a
 * HeadlessHost with chosen frame times. The clock and random source are static, so each test
 * creates its own host first and reads GameTime or GameRandom while that host is alive.
 * FixedCounter is the probe that shows how many fixed steps ran and which delta they saw.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tests.Core;

public sealed class GameTimeTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Read inside the callback, because GameTime.DeltaTime shows the fixed step there and the
        /// frame's delta outside it.
        /// </summary>
        public float SeenDelta { get; private set; }

        protected internal override void OnFixedUpdate()
        {
            Steps++;
            SeenDelta = GameTime.DeltaTime;
        }
    }

    [Fact]
    public void Fixed_steps_follow_game_time_through_an_accumulator()
    {
        using var host = new HeadlessHost { FrameTime = 1.0 / 60.0 };
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step(60);
        // 60 frames of 1/60 s over 0.02 s give 50 steps, but rounding in the accumulator may leave
        // the last one pending, so 49 passes too.
        Assert.InRange(counter.Steps, 49, 50); // 1 s of 0.02 s steps
        Assert.Equal(0.02f, counter.SeenDelta);
        Assert.Equal(60, GameTime.FrameCount);
        Assert.Equal(1f, GameTime.Time, 3);
    }

    [Fact]
    public void A_long_frame_is_clamped_and_time_scale_zero_stops_the_game_clock_and_fixed_steps()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.FrameTime = 5.0; // a hitch: the game clock advances by at most a third of a second
        host.Step();
        Assert.Equal(1f / 3f, GameTime.DeltaTime, 4);
        Assert.Equal(5f, GameTime.UnscaledDeltaTime, 4);
        // 0.3333 s holds 16 whole steps of 0.02 s (0.32 s); the rest stays in the accumulator.
        Assert.Equal(16, counter.Steps);

        host.FrameTime = 0.1;
        GameTime.TimeScale = 0f;
        var time = GameTime.Time;
        host.Step(10);
        Assert.Equal(time, GameTime.Time);
        Assert.Equal(0f, GameTime.DeltaTime);
        Assert.Equal(16, counter.Steps);
        // Unscaled time ignores both the clamp and the scale: 5 s from the hitch plus 10 frames of
        // 0.1 s.
        Assert.Equal(6f, GameTime.UnscaledTime, 3);

        GameTime.TimeScale = 2f;
        host.Step();
        Assert.Equal(0.2f, GameTime.DeltaTime, 4);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        GameTime.TimeScale = -1f;
        GameTime.FixedDeltaTime = 0f;
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(0.02f, GameTime.FixedDeltaTime);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_random_source_is_seeded_and_ranges_hold()
    {
        using (new HeadlessHost(seed: 42))
        {
            var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 10)).ToArray();
            // The inner host starts while the outer one is still alive, so its seed has to restart
            // the sequence, not continue it.
            using (new HeadlessHost(seed: 42))
            {
                Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 10)));
            }
        }

        using var host = new HeadlessHost(seed: 7);
        for (var i = 0; i < 1000; i++)
        {
            // The integer range leaves out its upper bound, so Range(3, 5) gives 3 or 4.
            Assert.InRange(GameRandom.Range(3, 5), 3, 4);
            Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }

        // Equal bounds leave no number to pick; the bound itself comes back.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
