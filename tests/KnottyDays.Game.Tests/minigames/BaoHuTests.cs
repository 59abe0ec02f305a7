using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game.Tests.minigames;

/// <summary>
/// The protect-the-target game of day 7, headless at 60 frames a second, the camera on the day's right
/// screen: birds launched from the birdhouse at the goldfish bowl, and the crow of its staged ending.
/// The day's own timeline (birds for 12 s, then the crow) is stopped: each test starts what it looks at.
/// </summary>
public sealed class BaoHuTests : IDisposable
{
    private readonly MiniGameLevel day = Open();

    public void Dispose() => day.Dispose();

    private static MiniGameLevel Open()
    {
        var level = new MiniGameLevel("Level7");
        level.Level.GetComponent<Flowchart>()!.StopBlock("Play");
        Camera.Main!.Transform.Position = new Vector3(7.5f, -0.53f, -10f);
        return level;
    }

    private BaoHuGameComponet Game => day.Get<BaoHuGameComponet>("Launcher");

    private Brid_Bullet[] Flying => [.. Game.ziDanArry.Where(b => b.SceneObject.ActiveSelf)];

    private static void Tap(MiniGameLevel level, Vector3 world)
    {
        level.Host.Tap(HeadlessHost.WorldToScreen(world));
        level.Host.Step(3);
    }

    [Theory]
    [InlineData(0, 0.4, 1, 0)]   // the first bird leaves at once
    [InlineData(0, 2.2, 3, 1)]   // one every 0.8 s; the first speed-up after 2 s
    [InlineData(0, 4.4, 6, 2)]
    [InlineData(3, 0.1, 1, 1)]   // the speed-up timer ran before the start: due on the first launching frame
    public void Birds_leave_at_the_launch_rate_and_all_get_faster_together(double idleFirst, double seconds, int launches, int speedUps)
    {
        day.Find("Table/FishBowl").SetActive(false); // nothing to lose on: the birds fly on by
        day.Host.RunFor(idleFirst);
        Game.StartGame();
        day.Host.RunFor(seconds);
        Assert.Equal(launches, Game.currZiDanIndex);
        Assert.All(Game.ziDanArry, b => Assert.Equal(3f * MathF.Pow(1.2f, speedUps), b.Speed, 0.001f));
    }

    [Fact]
    public void Every_bird_starts_at_the_launch_point_and_the_sixteenth_takes_back_the_first()
    {
        var start = Game.ShootPoint!.Position;
        for (var launch = 0; launch < 16; launch++)
        {
            Game.shootCD = 0f;
            Game.Shoot();
            Assert.Equal(start, Game.ziDanArry[launch % 15].Transform.Position);
            day.Host.Step(); // in flight before the next launch
        }

        Assert.Equal(1, Game.currZiDanIndex);
        Assert.True(Game.ziDanArry[1].Transform.Position.X < start.X - 0.5f, "the second is far out by now");
    }

    [Fact]
    public void A_random_launch_point_comes_from_the_seeded_source_within_its_range()
    {
        float[] Launches(int seed)
        {
            using var level = new MiniGameLevel("Level7", seed);
            var game = level.Get<BaoHuGameComponet>("Launcher");
            (game.IsRandomPoint, game.shootPointXMin, game.shootPointXMax) = (true, 9f, 12f);
            var xs = new float[5];
            for (var i = 0; i < xs.Length; i++)
            {
                game.shootCD = 0f;
                game.Shoot();
                xs[i] = game.ziDanArry[i].Transform.Position.X;
                Assert.Equal(game.ShootPoint!.Position.Y, game.ziDanArry[i].Transform.Position.Y);
            }

            return xs;
        }

        var first = Launches(7);
        Assert.All(first, x => Assert.InRange(x, 9f, 12f));
        Assert.Equal(first, Launches(7));
        Assert.NotEqual(first, Launches(8));
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // the body
    [InlineData(-0.45f, 0f, true)]    // the beak
    [InlineData(0.48f, 0.28f, false)] // the empty corner above the tail, inside its picture's box
    [InlineData(0f, -0.5f, false)]    // below its feet
    public void A_tap_takes_a_bird_where_it_is_drawn_and_only_there(float dx, float dy, bool hits)
    {
        Game.StartGame();
        day.Host.RunFor(0.5);
        Game.StopBulletMove(Game.ziDanArry[0]); // one bird, still flying
        var bird = Game.ziDanArry[0];
        bird.IsCanMove = true;
        bird.Speed = 12f; // fast: the tap must meet it where it is at the moment of the press

        Tap(day, bird.Transform.Position + new Vector3(dx, dy, 0f));
        Assert.Equal(hits, bird.effect_Go!.ActiveSelf);
        day.Host.RunFor(0.2);
        Assert.Equal(!hits, bird.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bird_that_reaches_the_bowl_loses_once_and_stops_the_game_even_when_just_tapped()
    {
        Game.StartGame();
        day.Host.RunUntil(() => Game.ziDanArry[0].Transform.Position.X < 5.8f); // a tenth of a second from the bowl
        Tap(day, Game.ziDanArry[0].Transform.Position); // too late: it reaches the bowl within its burst
        day.Host.RunFor(1.5);

        Assert.Equal(["lose-Level7_lose-null"], day.Outcome.Reports);
        Assert.True(Game.Flowchart!.GetBooleanVariable("IsLose"));
        Assert.False(Game.IsCanShoot);
        Assert.Empty(Flying);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(18.58f)] // after ten speed-ups (20 s of launching)
    [InlineData(120f)]   // a step longer than the bowl is wide
    [InlineData(1000f)]
    public void However_fast_a_bird_flies_it_cannot_jump_over_the_bowl(float speed)
    {
        // Contacts are found at 50 steps a second, so up to two frames of flight lie between two looks:
        // every phase of that must still find the bird on the bowl.
        for (var phase = 0; phase < 6; phase++)
        {
            using var level = Open();
            var game = level.Get<BaoHuGameComponet>("Launcher");
            level.Host.Step(phase);
            foreach (var bird in game.ziDanArry)
            {
                bird.Speed = speed;
            }

            game.StartGame();
            level.Host.RunFor(3.0);
            Assert.True(level.Outcome.Reports is ["lose-Level7_lose-null"], $"speed {speed}, phase {phase}: {string.Join(", ", level.Outcome.Reports)}");
        }
    }

    [Fact]
    public void Game_over_hides_every_bird_and_launches_no_more_until_started_again()
    {
        Game.StartGame();
        day.Host.RunFor(1.0);
        Game.GameOver();
        var cooldown = Game.shootCD;
        day.Host.RunFor(2.0);
        Assert.Empty(Flying);
        Assert.Equal(2, Game.currZiDanIndex);
        Assert.True(Game.shootCD < cooldown - 1.9f, "the timers keep running");

        // Started again, the stopped birds fly again rather than hanging at the birdhouse.
        Game.StartGame();
        day.Host.RunFor(0.5);
        var bird = Assert.Single(Flying);
        Assert.True(bird.Transform.Position.X < Game.ShootPoint!.Position.X - 1f);
    }

    [Fact]
    public void A_missed_bird_goes_back_to_the_pool_once_it_leaves_the_play_area()
    {
        day.Find("Table/FishBowl").SetActive(false);
        Game.StartGame();
        day.Host.RunFor(0.05);
        Game.IsCanShoot = false;
        day.Host.RunFor(8);
        Assert.Empty(Flying);
        Assert.Empty(day.Outcome.Reports);
    }

    /// <summary>The crow's swoop after the birds, with or without the umbrella open in front of the bowl.</summary>
    private void Swoop(bool umbrellaOpen)
    {
        Game.GameOver();
        day.Find("UmbrellaOpen").SetActive(umbrellaOpen);
        day.Find("Crow").SetActive(true);
    }

    [Fact]
    public void The_crow_bounces_off_the_open_umbrella_to_the_window_and_ends_the_day_won()
    {
        Swoop(umbrellaOpen: true);
        var crow = day.Get<Gq_Bullet>("Crow");
        day.Host.RunFor(2.0);
        Assert.Equal(-2.94f, crow.Transform.Position.X, 0.05f); // thrown back over the bowl, which it does not lose on
        Assert.Equal(0.184f, crow.Transform.Position.Y, 0.05f);
        day.Host.RunFor(2.4);
        Assert.True(crow.effect_Go!.ActiveSelf, "its burst at the window");
        day.Host.RunFor(3.0);

        Assert.False(crow.SceneObject.ActiveSelf);
        Assert.True(day.Find("CurtainClosed").ActiveSelf);
        Assert.Equal(["win-Level7-null"], day.Outcome.Reports);
    }

    [Fact]
    public void The_crow_reaching_the_bowl_blinks_the_table_and_loses_three_seconds_later()
    {
        Swoop(umbrellaOpen: false);
        var crow = day.Get<Gq_Bullet>("Crow");
        var table = day.Get<SpriteRenderer>("Table");
        var alphas = new List<float>();
        for (var frame = 0; frame < 180; frame++)
        {
            day.Host.Step();
            alphas.Add(table.Color.a);
        }

        Assert.InRange(alphas.Min(), 0.45f, 0.6f);
        Assert.Empty(day.Outcome.Reports);
        day.Host.RunFor(1.5);
        Assert.False(crow.SceneObject.ActiveSelf);
        Assert.Equal(["lose-Level7_lose-null"], day.Outcome.Reports);
        Assert.False(Game.Flowchart!.GetBooleanVariable("IsLose"));
    }

    [Theory]
    [InlineData(false, true)]  // in reach: a tap bursts it
    [InlineData(true, false)]  // once it has touched "sw15_xp" (the table), taps pass it by
    public void A_crow_in_reach_bursts_at_a_tap_and_one_that_touched_the_table_ignores_taps(bool touchedTable, bool taken)
    {
        Game.GameOver();
        var crow = day.Get<Gq_Bullet>("Crow");
        crow.isCanClick = true;
        crow.IsCanMove = false; // hovering, so the tap aims at a resting target
        crow.Transform.Position = touchedTable ? new Vector3(2.5f, -3.6f, 0f) : new Vector3(10f, 4f, 0f);
        crow.SceneObject.SetActive(true);
        day.Host.Step(4);

        Tap(day, crow.Transform.Position);
        day.Host.RunFor(0.3);
        Assert.Equal(!taken, crow.SceneObject.ActiveSelf);
        Assert.True(crow.GetComponent<BoxCollider2D>()!.Enabled, "its collider is back for its next launch");
    }
}
