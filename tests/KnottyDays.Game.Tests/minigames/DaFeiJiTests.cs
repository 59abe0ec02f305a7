using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game.Tests.minigames;

/// <summary>The plane shooter of day 4, headless at 60 frames a second.</summary>
public sealed class DaFeiJiTests : IDisposable
{
    private readonly MiniGameLevel day = new("Level4");

    public void Dispose() => day.Dispose();

    private DaFeiJiComponent Game => day.Get<DaFeiJiComponent>("DaFeiJi");

    private Transform Craft => day.Find("DaFeiJi/Craft").Transform;

    /// <summary>Puts the craft under an enemy and fires a run of projectiles of the given kinds at it, 0.3 s apart.</summary>
    private void FireAt(string enemy, params BulletType[] kinds)
    {
        Craft.Position = Craft.Position with { X = day.Find("DaFeiJi/" + enemy).Transform.Position.X };
        foreach (var kind in kinds)
        {
            if (kind == BulletType.ZhaDan)
            {
                Game.OnZhaDan_BtClick();
            }
            else
            {
                Game.OnZiDan_BtClick();
            }

            day.Host.RunFor(0.3);
        }

        day.Host.RunFor(3);
    }

    [Theory]
    [InlineData(new[] { BulletType.ZiDan, BulletType.ZiDan, BulletType.ZiDan }, true, 3)]
    [InlineData(new[] { BulletType.ZiDan, BulletType.ZhaDan }, false, 2)]
    [InlineData(new[] { BulletType.ZhaDan, BulletType.ZhaDan }, false, 2)] // the second bomb finds nothing left
    public void Shots_bounce_off_enemies_and_only_bombs_destroy_them(BulletType[] kinds, bool enemyLeft, int countLeft)
    {
        FireAt("Enemy1", kinds);
        Assert.Equal(enemyLeft, day.Find("DaFeiJi/Enemy1").ActiveSelf);
        Assert.Equal(countLeft, Game.EnemyCount);
        Assert.Empty(day.Outcome.Reports);
    }

    [Fact]
    public void Bombing_the_third_enemy_wins_once()
    {
        FireAt("Enemy1", BulletType.ZhaDan);
        FireAt("Enemy3", BulletType.ZhaDan);
        Assert.Empty(day.Outcome.Reports);
        FireAt("Enemy2", BulletType.ZhaDan);
        day.Host.RunFor(1.5);
        Assert.Equal(["win-Level4-null"], day.Outcome.Reports);
    }

    [Fact]
    public void An_enemy_on_the_craft_destroys_it_and_loses_and_its_explosion_goes()
    {
        day.Host.RunFor(16); // the third enemy falls straight onto the craft in the middle
        Assert.False(day.Find("DaFeiJi/Craft").ActiveSelf);
        Assert.Equal(["lose-Level4_lose-null"], day.Outcome.Reports);
        Assert.DoesNotContain(day.Level.GetComponentsInChildren<Transform>(includeInactive: true), t => t.Name.StartsWith("CraftBurst(Clone)", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_presses_within_the_cool_down_fire_once_and_the_eleventh_shot_takes_back_the_first()
    {
        Game.OnZiDan_BtClick();
        Game.OnZhaDan_BtClick();
        Assert.Equal(BulletType.ZhaDan, Game.currBulletType);
        Assert.Equal(1, Game.ziDanArry.Count(p => p.ActiveSelf));
        Assert.Equal(BulletType.ZiDan, Game.ziDanArry[0].GetComponent<Bullet>()!.CurrBulletType);

        Craft.Position = Craft.Position with { X = 4f }; // clear of every enemy
        for (var shot = 1; shot < 11; shot++)
        {
            day.Host.RunFor(0.25);
            Game.OnZiDan_BtClick();
        }

        Assert.Equal(1, Game.currZiDanIndex);
        Assert.Equal(Game.shootPoint!.Position.Y, Game.ziDanArry[0].Transform.Position.Y, 0.2f);
    }

    [Fact]
    public void The_craft_held_against_a_bound_stops_within_a_step_and_can_always_turn_back()
    {
        var step = Game.Speed / 60f;
        day.Host.RunFor(0.1); // past the end of the first frame: no screen manager here, so the bound stays 2.455
        Assert.Equal(2.455f, Game.maxMovePoint);
        for (var frame = 0; frame < 120; frame++)
        {
            Game.CtrlLeftMove();
            day.Host.Step();
        }

        Assert.InRange(Craft.Position.X, -Game.maxMovePoint - step - 0.001f, -Game.maxMovePoint);
        Game.CtrlRightMove();
        Assert.True(Craft.Position.X > -Game.maxMovePoint - step + 0.001f);
    }

    [Fact]
    public void Desktop_controls_steer_towards_a_held_pointer_and_fire_from_the_keys()
    {
        var target = HeadlessHost.WorldToScreen(new Vector3(-2f, 0f, 0f));
        day.Host.PointerDown(target);
        day.Host.RunFor(1);
        day.Host.PointerUp(target);
        Assert.Equal(-2f, Craft.Position.X, 0.1f);
        day.Host.PressKey(Key.X);
        day.Host.Step(2);
        Assert.Equal(BulletType.ZhaDan, Game.currBulletType);
        Assert.Equal(1, Game.ziDanArry.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void Nothing_is_left_flying_a_shot_leaves_for_the_pool_and_a_missed_enemy_comes_round_again()
    {
        Craft.Position = Craft.Position with { X = 4.5f };
        Game.OnZiDan_BtClick();
        day.Host.RunFor(4);
        Assert.All(Game.ziDanArry, p => Assert.False(p.ActiveSelf));

        // An enemy that falls past the craft starts over from where it was placed: the three kills stay possible.
        var enemy = day.Find("DaFeiJi/Enemy1");
        var start = enemy.Transform.Position;
        var speed = enemy.GetComponent<Enemy>()!.speed;
        Craft.SceneObject.SetActive(false);
        day.Host.RunFor(25);
        Assert.True(enemy.ActiveSelf);
        Assert.True(enemy.Transform.Position.Y > start.Y - (25f * speed) + 1f, "it came round again");
    }

    [Fact]
    public void A_bomb_at_its_speed_meets_an_enemy_whatever_the_frame_it_is_fired_on()
    {
        // At 60 frames a second contacts are found at 50 steps a second: up to two frames of flight between
        // two looks. Every phase of that must still find the bomb on the enemy.
        for (var phase = 0; phase < 6; phase++)
        {
            using var level = new MiniGameLevel("Level4");
            level.Host.Step(phase);
            var game = level.Get<DaFeiJiComponent>("DaFeiJi");
            var craft = level.Find("DaFeiJi/Craft").Transform;
            craft.Position = craft.Position with { X = level.Find("DaFeiJi/Enemy1").Transform.Position.X };
            game.OnZhaDan_BtClick();
            level.Host.RunFor(3);
            Assert.False(level.Find("DaFeiJi/Enemy1").ActiveSelf, $"phase {phase}");
        }
    }
}
