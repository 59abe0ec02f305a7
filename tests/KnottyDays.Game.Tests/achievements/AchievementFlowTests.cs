/*
 * Plays scripted taps through the whole game and checks how the achievement panel, the panel
 * stack, the ad calls and the saved card file move together. Every game.Start() within a test uses
 * the same RealGame, so a second start sees the progress saved by the first. That is how the
 * restart is tested, and the first host has to be disposed before the second begins.
 */
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.achievements;

/// <summary>The achievement cards in the shipped game, headless, from a fresh data folder.</summary>
public sealed class AchievementFlowTests : IDisposable
{
    private const string WinDay1 = "wait 0.5\ntap @Start_Bt\nwait 0.5\ntap @Level1_Bt\nwait 0.5\n" + RealGame.SolveDay1;

    private readonly RealGame game = new();

    /// <summary>
    /// Done before any test starts the game, so no tutorial stands in the way of the scripted taps.
    /// </summary>
    public AchievementFlowTests() => game.SkipTutorials();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The top panel comes first: index 0 is the one opened last.
    /// </summary>
    private static string[] StackNames() => [.. UIManager.Instance.Stack.Select(p => p.SceneObject.Name)];

    private static GameFacade Facade => GameFacade.Instance;

    private static CardEvent FirstCard()
    {
        var card = Facade.GetCardEvents()[0];
        Assert.Equal("CardTemplate (1)", card.SceneObject.Name);
        return card;
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so an index one higher means directly above.
    /// </summary>
    private static int Index(BasePanel panel) => panel.Transform.GetSiblingIndex();

    /// <summary>
    /// Compares all five stars in order, so 3 must give on, on, on, off, off; a wrong count or a
    /// gap both fail.
    /// </summary>
    private static void AssertFaceUpWithStars(CardEvent card, int stars)
    {
        Assert.False(card.Lock_Img!.SceneObject.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < stars), card.Stars.Select(s => s!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Winning_day_1_announces_its_card_which_opens_face_up_over_the_result_and_stays_won_after_a_restart()
    {
        using (var host = game.Start())
        {
            Assert.True(FirstCard().Lock_Img!.SceneObject.ActiveSelf);
            Assert.Equal("0/20", Facade.AchievementPanel!.startNum!.Value);

            // A look at the cards from the level select first: the panel then sits below the result panel.
            RealGame.Play(host, "wait 0.5\ntap @Start_Bt\nwait 0.5\ntap @Archieve_Btn\nwait 0.3\ntap @Return_Bt\nwait 0.3\ntap @Level1_Bt\nwait 0.5\n" + RealGame.SolveDay1);
            var result = Facade.jieSuanPanel!;
            Assert.Equal("JieSuan_Panel", StackNames()[0]);
            Assert.True(result.HasNewCard);
            Assert.Equal(1f, result.New_Card!.LocalScale.X, 3);
            Assert.Equal("1", result.New_Card1!.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal("New card!", SceneObject.Find("NewCardLabel/Text")?.GetComponent<Text>()?.Value);
            // Read while the host is still running, which shows that the unlock is saved at the
            // win and not on shutdown.
            Assert.Contains("\"ID\":1,\"Level\":1,\"Path\":\"1\",\"Start\":3,\"BG_Color\":1,\"AtlasPath\":\"CardAtlas\",\"UnLock\":true", File.ReadAllText(game.DataFile("Card.json")), StringComparison.Ordinal);

            // This is the live call list, not a snapshot. It is cleared once, so the later checks
            // see the calls add up: two after opening the cards, then ShowCubeAd as the third
            // after closing them.
            var ads = OvSdk.Instance.Calls;
            ads.Clear();
            RealGame.Play(host, "tap @New_Card1\nwait 0.5");
            Assert.Equal(["HideCubeAd", "LoadCubeAd"], ads); // the rectangle ad makes way over the result
            var panel = Facade.AchievementPanel!;
            Assert.Equal(["Achievement_Panel", "JieSuan_Panel"], StackNames()[..2]);
            Assert.Equal(Index(result) + 1, Index(panel)); // drawn directly above the result
            AssertFaceUpWithStars(FirstCard(), 3);
            Assert.Equal("3/20", panel.startNum!.Value);

            RealGame.Play(host, "tap @Return_Bt\nwait 0.3");
            Assert.Equal("JieSuan_Panel", StackNames()[0]); // over the result, closing only pops
            Assert.Equal(["HideCubeAd", "LoadCubeAd", "ShowCubeAd"], ads);
            Assert.True(result.HasNewCard);
        }

        using (var host = game.Start())
        {
            // Only the data folder links this run to the first, so the open card and its 3 stars
            // must come from the file.
            AssertFaceUpWithStars(FirstCard(), 3);
            Assert.Equal(3, Facade.MAchievementSystem.startNum);

            // Winning the day again unlocks nothing new: no announcement.
            RealGame.Play(host, WinDay1);
            Assert.False(Facade.jieSuanPanel!.HasNewCard);
        }
    }

    [Fact]
    public void Opened_from_the_level_select_it_is_drawn_above_it_and_closing_returns_there()
    {
        using var host = game.Start();
        RealGame.Play(host, "wait 0.5\ntap @Start_Bt\nwait 0.5\ntap @Archieve_Btn\nwait 0.3");
        // The level panel has left the stack but still exists in the scene, which is why its
        // sibling index can be compared next.
        Assert.Equal(["Achievement_Panel"], StackNames());
        Assert.Equal(Index(Facade.LevelPanel!) + 1, Index(Facade.AchievementPanel!));

        RealGame.Play(host, "tap @Return_Bt\nwait 0.3");
        Assert.Equal(["Level_Panel"], StackNames());
        Assert.DoesNotContain(OvSdk.Instance.Calls, c => c.Contains("CubeAd", StringComparison.Ordinal)); // no result, no rectangle ad
    }
}
