/*
 * Plays Level6 through MiniGameLevel and checks the launcher with its pool of obstacles, the chick
 * on its rug and the clock. Time moves only when a test steps or runs the host, so positions can
 * be compared with speed multiplied by time. Some tests call StartGame, some place a pooled
 * obstacle by hand, and others send pointer or key input to the runner. Losses are read from the
 * level's outcome reports.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game.Tests.minigames;

/// <summary>The avoid game of day 6, headless at 60 frames a second.</summary>
public sealed class AvoidObstaclesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees speeds or positions changed
    /// by another.
    /// </summary>
    private readonly MiniGameLevel day = new("Level6");

    // Nothing is thrown until the chick is first dragged, so these tests drive the launcher themselves.
    public void Dispose() => day.Dispose();

    private AvoidObstaclesComponet Launcher => day.Get<AvoidObstaclesComponet>("Avoid");

    /// <summary>
    /// The direction is not of unit length: a slanting obstacle covers its full speed on both axes.
    /// At speed 3.5, a horizontal one moves 1.75 sideways and 0.7 down in half a second.
    /// </summary>
    public static TheoryData<ObstaclesType, float, float> Paths() => new()
    {
        // kind, world direction x from the left (from the right it is the mirror), y per unit of speed
        { ObstaclesType.ObstacleVer, 0f, -1f },
        { ObstaclesType.ObstacleHor, 1f, -0.4f },
        { ObstaclesType.ObstacleSlant, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_kind_starts_where_it_should_and_crosses_the_play_area_at_its_speed(ObstaclesType kind, float fromLeftX, float y)
    {
        var obstacle = Launcher.mObstaclesArry.First(o => o.mObType == kind);
        // The obstacle is launched by hand here, so the test sets the reference to its launcher
        // itself.
        obstacle.AvoidObstaclesComponet = Launcher;
        var sides = new HashSet<bool>();
        // The side is drawn at random, so several launches are needed for both sides to turn up,
        // as the last assertion demands for the kinds that have sides.
        for (var launch = 0; launch < 12; launch++)
        {
            obstacle.SetShootPointAndDiretion();
            var start = obstacle.Transform.Position;
            obstacle.SceneObject.SetActive(true);
            day.Host.Step(30);
            // Thirty frames are half a second, so this division leaves the distance per unit of
            // speed, whatever the obstacle's own speed is.
            var moved = (obstacle.Transform.Position - start) / (0.5f * obstacle.Speed);
            // A vertical obstacle has no side and always counts as coming from the left, which
            // leaves a single entry in the set.
            var fromLeft = kind == ObstaclesType.ObstacleVer || start.X == obstacle.shootPointXMin;
            sides.Add(fromLeft);
            if (kind == ObstaclesType.ObstacleVer)
            {
                Assert.Equal(Launcher.ShootPoint!.Position.Y, start.Y, 0.001f);
                Assert.InRange(start.X, obstacle.shootPointXMin, obstacle.shootPointXMax);
            }
            else
            {
                Assert.True(start.X == obstacle.shootPointXMin || start.X == obstacle.shootPointXMax, $"{kind} starts at a side: {start.X}");
            }

            Assert.Equal(fromLeft ? fromLeftX : -fromLeftX, moved.X, 0.02f);
            Assert.Equal(y, moved.Y, 0.02f);
            obstacle.SceneObject.SetActive(false);
        }

        Assert.Equal(kind == ObstaclesType.ObstacleVer ? 1 : 2, sides.Count);
    }

    [Fact]
    public void Launches_come_every_cool_down_and_the_launch_due_at_each_speed_up_is_the_one_that_gets_faster()
    {
        Launcher.CD = 1f;
        // ToArray copies the speeds before play. A lazy query would read them again later and find
        // no difference.
        var speeds = Launcher.mObstaclesArry.Select(o => o.Speed).ToArray();
        Launcher.StartGame();
        // Stops between two launches: those at 0 to 7 seconds make about eight, still fewer than
        // the pool's 15, so the index has not wrapped and equals the number launched.
        day.Host.RunFor(7.5);
        Assert.InRange(Launcher.mCurrObIndex, 6, 8); // one at the start, then one a second
        var faster = Enumerable.Range(0, 15).Where(i => Launcher.mObstaclesArry[i].Speed != speeds[i]).ToArray();
        var sped = Assert.Single(faster); // 5 s of running timers (since set-up): one launch, not the first ones
        Assert.InRange(sped, 4, 6);
        Assert.Equal(speeds[sped] * 1.15f, Launcher.mObstaclesArry[sped].Speed, 0.001f);
    }

    [Fact]
    public void A_touch_loses_and_stopping_leaves_launched_obstacles_flying_until_they_leave_for_the_pool()
    {
        Launcher.StartGame();
        day.Host.RunFor(3);
        var flying = Launcher.mObstaclesArry.Where(o => o.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(flying);
        Launcher.StopBulletMove();
        var index = Launcher.mCurrObIndex;
        day.Host.RunFor(1);
        // An unchanged index proves that nothing was launched, while the obstacles already in the
        // air fly on.
        Assert.Equal(index, Launcher.mCurrObIndex);
        Assert.Contains(flying, o => o.SceneObject.ActiveSelf);
        day.Host.RunFor(12);
        Assert.All(Launcher.mObstaclesArry, o => Assert.False(o.SceneObject.ActiveSelf));

        var runner = day.Find("Runner/Chick");
        var obstacle = Launcher.mObstaclesArry[0];
        obstacle.Transform.Position = runner.Transform.Position + new Vector3(0f, 2f, 0f);
        obstacle.ShootDiretion = new Vector3(0f, -1f, 0f);
        // The shoot direction is turned by the obstacle's rotation, so a rotation left from an
        // earlier flight would send it past the chick.
        obstacle.Transform.Rotation = Quaternion.Identity;
        obstacle.SceneObject.SetActive(true);
        day.Host.RunFor(3);
        Assert.False(obstacle.SceneObject.ActiveSelf);
        Assert.Equal(["lose-Level6_lose-null"], day.Outcome.Reports);
    }

    /// <summary>
    /// At 40 units a second a vertical obstacle covers two thirds of a unit in one frame, so
    /// looking only at where it rests between frames could miss a contact.
    /// </summary>
    public static TheoryData<ObstaclesType, float> Fastest() => new()
    {
        // The day's speeds once sped up twice (a speed-up every 5 s, 12 s of play), and far beyond.
        { ObstaclesType.ObstacleVer, 4.5f * 1.15f * 1.15f },
        { ObstaclesType.ObstacleHor, 3.5f * 1.15f * 1.15f },
        { ObstaclesType.ObstacleSlant, 3f * 1.15f * 1.15f },
        { ObstaclesType.ObstacleVer, 40f },
        { ObstaclesType.ObstacleSlant, 40f },
    };

    [Theory]
    [MemberData(nameof(Fastest))]
    public void Nothing_flies_through_the_chick_unnoticed(ObstaclesType kind, float speed)
    {
        var chick = day.Find("Runner/Chick").Transform.Position;
        var obstacle = Launcher.mObstaclesArry.First(o => o.mObType == kind);
        obstacle.Speed = speed;
        obstacle.SetShootPointAndDiretion();
        // Aim it at the chick from three units back along its own path, then let it fly.
        var back = Vector3.Normalize(Vector3.Transform(obstacle.ShootDiretion, obstacle.Transform.Rotation));
        // The direction was normalised, so the distance is three units for the slanting kind too.
        // This must follow SetShootPointAndDiretion, which sets a start position of its own.
        obstacle.Transform.Position = chick - (back * 3f);
        obstacle.SceneObject.SetActive(true);
        day.Host.RunFor((6f / speed) + 1.5f); // there and as far again, and the lose block's pause

        // Exactly one report is expected, so a contact that lasts several frames must not lose
        // twice.
        Assert.Equal(["lose-Level6_lose-null"], day.Outcome.Reports);
        Assert.False(obstacle.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2.0f, 2.0f)]
    [InlineData(-3.1f, -3.1f)]
    [InlineData(6.5f, 4.4f)]   // past the rug's right end: held at its edge
    [InlineData(-9f, -4.4f)]
    public void The_chick_follows_the_pointer_on_the_frame_it_moves_and_stays_on_the_rug(float pointerX, float expectedX)
    {
        var runner = day.Find("Runner").Transform;
        var press = HeadlessHost.WorldToScreen(runner.Position);
        day.Host.PointerDown(press);
        day.Host.Step();
        // Read after the press, so the height check compares against the runner as the drag finds
        // it.
        var y = runner.Position.Y;
        var steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            // Moves in twelve equal parts. For 6.5, step 8 is at 4.33 and is still followed, while
            // step 9 is at 4.88 and is held at 4.4.
            var x = pointerX * i / steps;
            // The pointer is kept 0.8 above the runner, so a chick that also followed it
            // vertically would fail the height check.
            day.Host.PointerMove(HeadlessHost.WorldToScreen(new Vector3(x, y + 0.8f, 0f)));
            day.Host.Step();
            if (i > 1)
            {
                // Where the pointer went this frame, not a frame behind; sideways only, within the rug.
                Assert.Equal(Math.Clamp(x, -4.4f, 4.4f), runner.Position.X, 0.02f);
                Assert.Equal(y, runner.Position.Y);
            }
        }

        day.Host.PointerUp(HeadlessHost.WorldToScreen(new Vector3(pointerX, y, 0f)));
        day.Host.Step(10);
        Assert.Equal(expectedX, runner.Position.X, 0.02f);
    }

    /// <summary>
    /// The expected place is speed times time from the centre, cut off at the edge: half a second
    /// to the left gives -4, while three seconds would give 24 and stops at 4.4.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 0.25f, 2f)]    // 8 units a second
    [InlineData(Key.D, 3f, 4.4f)]         // held past the rug's end: kept at the drag's edge
    [InlineData(Key.Left, 3f, -4.4f)]
    [InlineData(Key.A, 0.5f, -4f)]
    public void The_keys_move_the_chick_along_the_rug_and_start_the_throwing_as_a_drag_does(Key key, float seconds, float expectedX)
    {
        using var run = new MiniGameLevel("Level6");
        var launcher = run.Get<AvoidObstaclesComponet>("Avoid");
        var runner = run.Find("Runner").Transform;
        var y = runner.Position.Y;
        // A frame without input comes first, to show that the key and not the level's start sets
        // off the throwing.
        run.Host.Step();
        Assert.False(launcher.isCanShoot);

        run.Host.HeadlessInput.PressKey(key);
        run.Host.RunFor(seconds);
        run.Host.HeadlessInput.ReleaseKey(key);
        run.Host.Step(2);
        Assert.True(launcher.isCanShoot);
        // At 8 units a second one frame is 0.13 units, so the tolerance allows for about one frame
        // more or less.
        Assert.Equal(expectedX, runner.Position.X, 0.15f);
        Assert.Equal(y, runner.Position.Y);

        // Let go, the chick stays where the keys left it.
        run.Host.Step(10);
        Assert.Equal(expectedX, runner.Position.X, 0.15f);
    }

    [Fact]
    public void The_throwing_and_the_clock_wait_for_the_first_drag()
    {
        using var run = new MiniGameLevel("Level6");
        var launcher = run.Get<AvoidObstaclesComponet>("Avoid");
        var hand = run.Find("Clock/Hand").Transform;
        run.Host.RunFor(20);
        Assert.False(launcher.isCanShoot);
        // An identity rotation means that the hand has not turned at all, even after twenty
        // seconds.
        Assert.Equal(Quaternion.Identity, hand.Rotation);
        Assert.True(run.Find("Runner/DragHint").ActiveSelf);

        var press = HeadlessHost.WorldToScreen(run.Find("Runner").Transform.Position);
        run.Host.Drag(press, press + new Vector2(40f, 0f), 4);
        Assert.True(launcher.isCanShoot);
        Assert.False(run.Find("Runner/DragHint").ActiveSelf);
        run.Host.RunFor(3);
        Assert.NotEqual(Quaternion.Identity, hand.Rotation);

        // Later drags only move the chick: the clock is not wound back.
        var turned = hand.Rotation;
        run.Host.Drag(press + new Vector2(40f, 0f), press, 4);
        // For unit quaternions the dot product is the cosine of half the angle between them. Below
        // 1 the hand has moved on, and above 0.99 it has turned by less than about 16 degrees.
        Assert.True(Quaternion.Dot(turned, hand.Rotation) is > 0.99f and < 1f);
    }

    [Fact]
    public void A_broken_template_reference_leaves_the_launcher_idle_instead_of_failing()
    {
        var launcher = new SceneObject("Broken").AddComponent<AvoidObstaclesComponet>();
        // The good template comes before the null one, so a pool that was filled until the failure
        // would show up in the checks below.
        launcher.ObstacleArry_PreGo = [Launcher.ObstacleArry_PreGo[0], null!];
        launcher.ShootPoint = launcher.Transform;
        day.Host.Step();
        launcher.StartGame();
        day.Host.RunFor(2);

        Assert.Empty(launcher.mObstaclesArry);
        // Inactive children are included because pooled obstacles wait inactive and would
        // otherwise be overlooked.
        Assert.Empty(launcher.GetComponentsInChildren<ObstacleBase>(includeInactive: true));
    }

    [Fact]
    public void The_same_seed_draws_the_same_pool_and_the_same_launches()
    {
        // Describes a whole run as text: the kinds in pool order, then the kind and horizontal
        // position of eight launches. Equal strings therefore mean equal draws.
        static string Draws(int seed)
        {
            using var run = new MiniGameLevel("Level6", seed);
            var launcher = run.Get<AvoidObstaclesComponet>("Avoid");
            launcher.StartGame();
            var seen = new List<string>();
            for (var launch = 0; launch < 8; launch++)
            {
                run.Host.RunFor(launcher.CD);
                // The index points at the next obstacle to launch. Adding 14 modulo 15 steps back
                // by one without going negative: 3 gives 2, and 0 gives 14.
                var last = launcher.mObstaclesArry[(launcher.mCurrObIndex + 14) % 15];
                seen.Add(FormattableString.Invariant($"{last.mObType}@{last.Transform.Position.X:0.00}"));
            }

            return string.Join(" ", launcher.mObstaclesArry.Select(o => o.mObType)) + " | " + string.Join(" ", seen);
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }
}
