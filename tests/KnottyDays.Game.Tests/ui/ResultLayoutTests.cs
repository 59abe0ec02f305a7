using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.UI;

namespace KnottyDays.Game.Tests.ui;

/// <summary>
/// The result panel with the simulated rectangle ad up, as the ad network places it from the game's
/// marker, on every shape of display and in every language: the ad covers nothing the player needs.
/// </summary>
public sealed class ResultLayoutTests
{
    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public static Box Of(SceneObject obj)
        {
            var corners = ((RectTransform)obj.Transform).GetWorldCorners();
            return new Box(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
        }

        // Touching edges (within half a pixel) do not count as covering.
        public bool Overlaps(Box other) =>
            Left < other.Right - 0.5f && other.Left < Right - 0.5f && Bottom < other.Top - 0.5f && other.Bottom < Top - 0.5f;

        public Box Union(Box other) =>
            new(MathF.Min(Left, other.Left), MathF.Min(Bottom, other.Bottom), MathF.Max(Right, other.Right), MathF.Max(Top, other.Top));

        public bool Contains(Box other) =>
            other.Left >= Left - 0.5f && other.Right <= Right + 0.5f && other.Bottom >= Bottom - 0.5f && other.Top <= Top + 0.5f;
    }

    // Day 1's first win announces its card and a second one does not (the picture may then take its
    // slot's width), unless a card is won while the result is up ("card later": the picture makes room
    // again); a loss hides "next" and moves the row up into its place.
    [Theory]
    [InlineData(540, 960, "en", "win")]
    [InlineData(1080, 1920, "zh-Hans", "win")]
    [InlineData(1080, 2340, "ko", "win")]
    [InlineData(1440, 1920, "ja", "win")]
    [InlineData(1080, 1920, "zh-Hant", "lose")]
    [InlineData(1080, 2340, "en", "lose")]
    [InlineData(1440, 1920, "ko", "lose")]
    [InlineData(1080, 2340, "zh-Hant", "win again")]
    [InlineData(540, 960, "ja", "win again")]
    [InlineData(1080, 2340, "en", "card later")]
    public void The_rectangle_ad_has_a_place_of_its_own_on_the_result_panel(int width, int height, string language, string outcome)
    {
        using var game = new RealGame(language) { Display = (width, height) };
        game.SkipTutorials();
        using var host = game.Start();
        GameFacade.Instance.LoadLevel(GameFacade.Instance.LevelSystem.Levels[0]);
        host.Step(2);
        RealGame.Play(host, outcome switch
        {
            "win" => RealGame.SolveDay1,
            "lose" => "tap @Plant\nwait 1.5",
            _ => RealGame.SolveDay1 + "\ntap @ResetLevel_Bt\nwait 1.0\n" + RealGame.SolveDay1,
        });
        if (outcome == "card later")
        {
            GameFacade.Instance.UpdateCardInfo("2");
        }

        host.RunFor(1.0);

        var panel = (JieSuan_Panel)UIManager.Instance.FindPanel(UIPanelType.JieSuan_Panel);
        Assert.True(TipMgr.Instance!.IsJieSuan);
        var card = outcome is "win" or "card later";
        Assert.Equal(card, panel.HasNewCard);
        Assert.Equal(outcome == "lose" ? "Level1_lose" : "Level1", panel.Result_Img2!.Sprite!.Name);
        var ad = SceneObject.Find("RectangleAd");
        Assert.True(ad is { ActiveInHierarchy: true }, "the rectangle ad is showing");
        var adBox = Box.Of(ad!);
        Assert.True(adBox.Right - adBox.Left > 0.5f * Math.Min(width, height * 9f / 16f), $"the ad {adBox} keeps a medium rectangle's size");

        var needed = new List<(string Name, Box Box)>
        {
            ("title", Box.Of(panel.Result_Img1!.SceneObject)),
            ("picture", Box.Of(panel.Result_Img2!.SceneObject)),
            ("retry", Box.Of(panel.ResetLevel_Bt!.SceneObject)),
            ("home", Box.Of(panel.ZhuYe_Bt!.SceneObject)),
            ("view hint", Box.Of(SceneObject.Find("UICanvas/JieSuan_Panel/JieSuan_ChaKanTiShi")!)),
        };
        Assert.Equal(outcome != "lose", panel.NextStage_Bt!.SceneObject.ActiveSelf);
        if (outcome != "lose")
        {
            needed.Add(("next", Box.Of(panel.NextStage_Bt.SceneObject)));
        }

        if (card)
        {
            // The card with its "New card!" label over its top edge.
            var label = Box.Of(SceneObject.Find("UICanvas/JieSuan_Panel/PictureSlot/New_Card/NewCardLabel")!);
            needed.Add(("new card", Box.Of(panel.New_Card1!.SceneObject).Union(label)));
        }

        // The picture shrinks for the ad but stays readable: two thirds of its own size at least.
        var scale = SceneObject.Find("UICanvas")!.GetComponent<Canvas>()!.ScaleFactor;
        var picture = needed[1].Box;
        Assert.True(picture.Top - picture.Bottom >= 400f * scale - 0.5f, $"the picture {picture} is too small on {width}x{height}");

        var screen = new Box(0f, 0f, width, height);
        foreach (var (name, box) in needed)
        {
            Assert.False(box.Overlaps(adBox), $"the ad {adBox} covers the {name} {box} on {width}x{height}");
            Assert.True(screen.Contains(box), $"the {name} {box} leaves the {width}x{height} screen");
        }

        for (var i = 0; i < needed.Count; i++)
        {
            for (var j = i + 1; j < needed.Count; j++)
            {
                Assert.False(needed[i].Box.Overlaps(needed[j].Box), $"the {needed[i].Name} {needed[i].Box} and the {needed[j].Name} {needed[j].Box} overlap on {width}x{height}");
            }
        }

        // The panel's own slot lies under the ad, so with no ad it shows there instead of a hole.
        Assert.True(adBox.Contains(Box.Of(SceneObject.Find("UICanvas/JieSuan_Panel/AdSpace")!)), "the ad covers the panel's ad space");

        // "Simulated ad" and the house-ad line each take one line of the rectangle, in every language,
        // and the lines of the panel's ad space, the new card's label and the hint panel's more-games
        // button fit theirs.
        foreach (var line in (string[])["RectangleAd/Heading", "RectangleAd/Label", "UICanvas/JieSuan_Panel/AdSpace/Text", "UICanvas/JieSuan_Panel/PictureSlot/New_Card/NewCardLabel/Text", "UICanvas/TiShi_Mall_Panel/More1/Label"])
        {
            var text = SceneObject.Find(line)!.GetComponent<Text>()!;
            Assert.Equal(1, text.Layout.LineCount);
            Assert.True(text.PreferredWidth <= text.RectTransform.Size.X, $"\"{text.Value}\" is wider than its place {line}");
        }
    }

    [Fact]
    public void The_hint_and_achievement_panels_over_the_result_take_the_rectangle_ad_away_and_give_it_back()
    {
        using var game = new RealGame();
        game.SkipTutorials();
        using var host = game.Start();
        GameFacade.Instance.LoadLevel(GameFacade.Instance.LevelSystem.Levels[0]);
        host.Step(2);
        RealGame.Play(host, RealGame.SolveDay1 + "\nwait 1.0");
        Assert.True(RectangleShown());

        (string Step, bool Shown)[] steps =
        [
            ("tap @JieSuan_ChaKanTiShi\nwait 0.5", false),
            ("tap @Hint_Close_Bt\nwait 0.5", true),
            ("tap @New_Card1\nwait 0.5", false),
            ("tap @Return_Bt\nwait 0.5", true),
        ];
        foreach (var (step, shown) in steps)
        {
            RealGame.Play(host, step);
            Assert.True(shown == RectangleShown(), $"after \"{step}\" the rectangle ad is {(shown ? "hidden" : "still showing")}");
        }
    }

    private static bool RectangleShown() => SceneObject.Find("RectangleAd") is { ActiveInHierarchy: true };
}
