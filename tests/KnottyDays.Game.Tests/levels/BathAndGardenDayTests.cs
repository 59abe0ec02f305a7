/*
 * Plays days 10 and 11 through RealGame input scripts, then reads the outcome from the scene
 * itself: which objects are active, which sprite a renderer shows and which picture the result
 * panel holds. Each test starts its own game and host, and may play several scripts on that host,
 * each continuing from the state the last one left. The waits are part of the scripts, because
 * animations and clips must finish, or must still be running, when the checks look.
 */
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game.Tests.levels;

/// <summary>
/// Days 10 (the bathroom) and 11 (the magpie's garden) in the real game scene, headless, beyond what
/// their golden-path scripts show: the bathroom's texts in every language, the mistakes that lose
/// (each with its own picture) and the steps that only do nothing when taken out of order.
/// </summary>
public sealed class BathAndGardenDayTests
{
    /// <summary>
    /// The plug goes in before the faucet is opened, otherwise the tub stays empty and no wish
    /// appears. The 4 second wait lets it fill before the vanity is tapped.
    /// </summary>
    private const string RunTheBath = "wait 0.5\ntap @Plug\nwait 0.6\ntap @Faucet\nwait 4.0\ntap @Vanity\nwait 0.5";

    private static HeadlessHost Start(RealGame game, int day) => game.Start(new PlayOneLevel(day));

    private static SceneObject Level(string name) => SceneObject.Find(name)!;

    /// <summary>
    /// The path is relative to the level's root. A missing object, renderer or sprite throws here,
    /// so a renamed child fails the test with an exception instead of a failed comparison.
    /// </summary>
    private static string SpriteOf(string level, string path) =>
        Level(level).Transform.Find(path)!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    /// <summary>The result panel's picture, or null while the day is still being played.</summary>
    private static string? Result()
    {
        // The name is checked before the panel is fetched, so any other first panel, or an empty
        // stack, counts as still playing.
        if (UIManager.Instance.Stack.FirstOrDefault()?.SceneObject.Name != "JieSuan_Panel")
        {
            return null;
        }

        return ((JieSuan_Panel)UIManager.Instance.FindPanel(UIPanelType.JieSuan_Panel)).Result_Img2!.Sprite!.Name;
    }

    // Simplified and Traditional Chinese share one branch: its texts are written alike in both scripts.
    [Theory]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh-Hant", "zh")]
    [InlineData("zh", "zh")]
    [InlineData("en", "en")]
    [InlineData("fr", "en")]
    [InlineData("ja", "jp")]
    [InlineData("ko", "ko")]
    public void The_wish_in_the_mirror_and_the_bottle_labels_are_in_the_player_s_language(string culture, string suffix)
    {
        using var game = new RealGame(culture);
        using var host = Start(game, 10);
        RealGame.Play(host, RunTheBath);

        Assert.True(Level("Level10").Transform.Find("Mirror/Wish")!.SceneObject.ActiveInHierarchy);
        // The sprite suffix is not always the culture code: "ja" gives "jp", and "fr", which has
        // no texts of its own, gives "en".
        Assert.Equal("d10_wish_" + suffix, SpriteOf("Level10", "Mirror/Wish"));
        Assert.Equal("d10_label_ink_" + suffix, SpriteOf("Level10", "Vanity/InkBottle/Label"));
        Assert.Equal("d10_label_bubbles_" + suffix, SpriteOf("Level10", "Vanity/BubbleBottle/Label"));
    }

    [Fact]
    public void Grabbing_the_muddy_cat_warns_once_and_then_loses_with_its_own_picture()
    {
        using var game = new RealGame();
        using var host = Start(game, 10);
        RealGame.Play(host, "wait 0.5\ntap @Cat\nwait 1.0");
        // One second after the first tap there is no result and the cat is still there; only the
        // second tap, on the same host, loses.
        Assert.Null(Result());
        Assert.True(Level("Level10").Transform.Find("Cat")!.SceneObject.ActiveSelf);

        RealGame.Play(host, "tap @Cat\nwait 2.0");
        Assert.Equal("Level10_lose2", Result());
        Assert.True(GameFacade.Instance.isLose);
    }

    [Fact]
    public void Without_the_plug_the_water_runs_away_and_a_bottle_only_wobbles_over_the_empty_tub()
    {
        using var game = new RealGame();
        using var host = Start(game, 10);
        // The faucet runs with the drain open, and 2.5 seconds later both water and stream are
        // gone. Both bottles are then tapped over the empty tub, and the ink bottle must still be
        // there.
        RealGame.Play(host, "wait 0.5\ntap @Faucet\nwait 2.5\ntap @Vanity\nwait 0.5\ntap @InkBottle\nwait 1.0\ntap @BubbleBottle\nwait 1.0");

        var level = Level("Level10").Transform;
        Assert.False(level.Find("Tub/Water")!.SceneObject.ActiveSelf);
        Assert.False(level.Find("Stream")!.SceneObject.ActiveSelf);
        Assert.False(level.Find("Mirror/Wish")!.SceneObject.ActiveSelf);
        Assert.True(level.Find("Vanity/InkBottle")!.SceneObject.ActiveSelf);
        Assert.Null(Result());

        // Plugged, the same tap fills the tub: the day goes on.
        RealGame.Play(host, "tap @Plug\nwait 0.6\ntap @Faucet\nwait 4.0\ntap @BubbleBottle\nwait 4.0");
        // The winning picture carries the level's own name, while losing ones add a suffix such as
        // "_lose2".
        Assert.Equal("Level10", Result());
    }

    /// <summary>
    /// Each item picked up is confirmed with Ok_Bt before the next tap, so the order is basket,
    /// spoon, confirm, egg, confirm.
    /// </summary>
    private const string TakeBothFromTheBasket = "wait 0.5\ntap @Basket\nwait 0.5\ntap @Spoon\nwait 0.5\ntap @Ok_Bt\nwait 0.3\ntap @Egg\nwait 0.5\ntap @Ok_Bt\nwait 0.3";

    [Fact]
    public void The_magpie_refuses_the_egg_dragged_or_tapped_and_trades_the_key_for_the_spoon_after_its_clip()
    {
        using var game = new RealGame();
        using var host = Start(game, 11);
        // The egg is offered both ways, by dragging its slot and by tapping slot then nest. The
        // slot must still exist afterwards, which shows that the egg was not used up.
        RealGame.Play(host, TakeBothFromTheBasket + "\ndrag @Slot_afq_d11_jd @Nest 0.8\nwait 1.0\ntap @Slot_afq_d11_jd\nwait 0.3\ntap @Nest\nwait 1.0");
        var level = Level("Level11").Transform;
        Assert.True(level.Find("Tree/Nest/NestKey")!.SceneObject.ActiveSelf);
        Assert.False(level.Find("Key")!.SceneObject.ActiveSelf);
        Assert.NotNull(SceneObject.Find("Slot_afq_d11_jd"));

        RealGame.Play(host, "tap @Slot_afq_d11_sz\nwait 0.3\ntap @Nest\nwait 1.5");   // tap and use this time
        Assert.Equal("magpie_spoon", SpriteOf("Level11", "Tree/Nest/Magpie"));
        Assert.False(level.Find("Key")!.SceneObject.ActiveSelf);   // the clip is still playing
        // About 5 seconds after the nest was tapped (1.5 + 3.5) the clip is over: the key lies in
        // the level and the one in the nest is hidden.
        RealGame.Play(host, "wait 3.5");
        Assert.True(level.Find("Key")!.SceneObject.ActiveSelf);
        Assert.False(level.Find("Tree/Nest/NestKey")!.SceneObject.ActiveSelf);
        Assert.Null(Result());
    }

    [Fact]
    public void Shaking_the_tree_scolds_once_and_is_harmless_once_the_key_is_down()
    {
        using var game = new RealGame();
        using var host = Start(game, 11);
        RealGame.Play(host, "wait 0.5\ntap @Trunk\nwait 1.5");
        Assert.Null(Result());
        Assert.True(Level("Level11").Transform.Find("Tree/Nest/NestKey")!.SceneObject.ActiveSelf);

        // The 5 second wait lets the trade's clip end before the trunk is tapped twice more. That
        // makes three taps in all, and still no result.
        RealGame.Play(host, "tap @Basket\nwait 0.5\ntap @Spoon\nwait 0.5\ntap @Ok_Bt\nwait 0.3\ndrag @Slot_afq_d11_sz @Nest 0.8\nwait 5.0\ntap @Trunk\nwait 1.5\ntap @Trunk\nwait 2.5");
        Assert.Null(Result());
        Assert.Equal("magpie_spoon", SpriteOf("Level11", "Tree/Nest/Magpie"));
    }
}
