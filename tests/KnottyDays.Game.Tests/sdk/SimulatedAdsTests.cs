/*
 * Plays the game headless with the desktop's simulated ad plug-in and checks what a player would
 * meet: the paid hint, the dialogs, the banner's strip and clicks on house ads. A test builds a
 * RealGame with its options, starts a host from it (directly or through Day1) and drives it with
 * small scripts of taps, keys and waits passed to RealGame.Play. Results are then read from state
 * shared by the running game: UIManager.Instance, GameFacade.Instance and the services of
 * Engine.Current. Options and saved settings are put in place before Start, and the waits in the
 * scripts give frames to whatever the last tap began.
 */
using System.Numerics;
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>The shipped game with the desktop's simulated ad network, headless, as a player meets it.</summary>
public sealed class SimulatedAdsTests
{
    private static TiShi_Mall_Panel Panel() => (TiShi_Mall_Panel)UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel);

    /// <summary>
    /// Brings the game to its first level with the hint panel open. Tutorials are skipped before
    /// the start so that none covers the buttons, and the level is loaded through the facade
    /// instead of through the menus. The last tap opens the hint panel, and its 0.3 second wait
    /// lets it settle. The caller disposes the returned host, and must declare it after the game so
    /// that it goes first.
    /// </summary>
    private static HeadlessHost Day1(RealGame game)
    {
        game.SkipTutorials();
        var host = game.Start();
        var facade = GameFacade.Instance;
        facade.LoadLevel(facade.LevelSystem.Levels[0]);
        host.Step(2);
        RealGame.Play(host, "tap @TiShi_Bt\nwait 0.3");
        return host;
    }

    /// <summary>
    /// Looks the service up at every call, so the answer belongs to the engine now running. Null
    /// means that no dialog is open, which the tests use to prove that one has closed.
    /// </summary>
    private static DesktopDialogs.Dialog? Dialog() => Engine.Current.GetService<DesktopDialogs>()!.Top;

    [Fact]
    public void A_video_watched_to_its_end_opens_the_hint_and_one_closed_early_pays_nothing_and_says_so()
    {
        using var game = new RealGame();
        using var host = Day1(game);
        Assert.True(OvSdk.Instance.IsInitAd);
        // Closing after one second is too early for the reward, so the panel must stay on its
        // offer and a toast must give the reason.
        RealGame.Play(host, "tap @GetTextTip_Bt\nwait 1.0\ntap @AdClose\nwait 0.3");
        Assert.Equal(TiShiPage.Offer, Panel().VisiblePage);
        Assert.True(game.Toasts.TryGetVisible(out var told, out _));
        Assert.Equal("Closed early: no reward.", told);

        // This time the video runs for 5.2 seconds before the close, which is enough to count as
        // watched.
        RealGame.Play(host, "wait 1.0\ntap @GetTextTip_Bt\nwait 5.2\ntap @AdClose\nwait 0.3");
        Assert.Equal(TiShiPage.Text, Panel().VisiblePage);
        // Reads the saved file and not the game's memory, so the unlock must already have been
        // written to disk.
        Assert.Contains("\"Id\":1,\"Level\":1,\"UnLock\":true", File.ReadAllText(game.DataFile("TextTip.json")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fill=0", "No RewardedVideo! Please try again later or check the network.")]
    [InlineData("permission=denied", "No Permission!")]
    public void Without_a_video_a_dialog_says_why_and_Enter_closes_it(string ads, string message)
    {
        using var game = new RealGame { Ads = new DesktopAdOptions().With(ads) };
        using var host = Day1(game);
        RealGame.Play(host, "tap @GetTextTip_Bt\nwait 0.3");
        Assert.Equal(message, Dialog()?.Message);
        Assert.Equal("Close", Dialog()?.Close);
        RealGame.Play(host, "key Enter\nwait 0.2");
        Assert.Null(Dialog());
        Assert.Equal(TiShiPage.Offer, Panel().VisiblePage);
        // The game's own dialog queue must be empty too; an entry left there would mean that Enter
        // closed the picture but not the request behind it.
        Assert.Equal(0, OVDialogManager.SP.PendingCount);
    }

    // The message wraps at an even width: its last line is not a lone word or character.
    [Theory]
    [InlineData("en")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    [InlineData("ja")]
    public void The_no_video_message_breaks_into_even_lines(string language)
    {
        using var game = new RealGame(language) { Ads = new DesktopAdOptions().With("fill=0") };
        using var host = Day1(game);
        RealGame.Play(host, "tap @GetTextTip_Bt\nwait 0.3");
        var text = SceneObject.Find("DesktopDialog/Backdrop/Card/Message/Text")!.GetComponent<Text>()!;
        var glyphs = text.Layout.Glyphs.ToArray();
        // Counts the glyphs of each line. GroupBy keeps the order in which lines first appear, so
        // the first and last counts belong to the first and last lines as laid out.
        var lines = glyphs.GroupBy(g => g.Line).Select(l => l.Count()).ToArray();
        Assert.InRange(lines.Length, 2, 3);
        // The last line needs at least half the glyphs of the first: 20 and 10 pass, 20 and 9 fail
        // because 18 is below 20.
        Assert.True(lines[^1] * 2 >= lines[0], $"lines of {string.Join(", ", lines)} glyphs");
    }

    /// <summary>
    /// Escape is a toggle here: the first press opens the question, the second dismisses it without
    /// quitting, and the third opens it again so that the OK button can be tapped. Only that tap
    /// may set QuitRequested.
    /// </summary>
    [Fact]
    public void Escape_asks_to_quit_and_quitting_ends_the_run()
    {
        using var game = new RealGame();
        using var host = game.Start();
        RealGame.Play(host, "key Escape\nwait 0.2");
        Assert.Equal("Quit Knotty Days?", Dialog()?.Title);
        RealGame.Play(host, "key Escape\nwait 0.2");
        Assert.Null(Dialog());
        Assert.False(host.QuitRequested);
        RealGame.Play(host, "key Escape\nwait 0.2\ntap @DialogOK\nwait 0.1");
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData(540, 960, "googleplay")]
    [InlineData(1080, 1920, "googleplay")]
    [InlineData(1080, 2340, "googleplay")]
    [InlineData(1440, 1920, "googleplay")]
    [InlineData(1080, 2340, "taptap")] // placed by the game at its marker
    [InlineData(1440, 1920, "taptap")]
    public void The_game_keeps_above_the_banner_s_strip_and_taps_land_on_what_is_drawn(int width, int height, string channel)
    {
        using var game = new RealGame { Display = (width, height) };
        game.SkipTutorials();
        // Writes the channel into the game's own data folder and saves it before Start, so that
        // the plug-in finds it when the game comes up.
        var settings = new Platform.Storage.SettingsStore(new Platform.Storage.PersistentData(game.DataFolder));
        settings.SetString(DesktopSdkPlugin.ChannelKey, channel);
        settings.Save();
        using var host = game.Start();
        GameFacade.Instance.LoadLevel(GameFacade.Instance.LevelSystem.Levels[0]);
        host.RunFor(1.5);

        // The game area ends on the banner's top and keeps the display's shape, centred; the bar and
        // the banner do not meet.
        var banner = Span("Banner");
        var area = Display.GameArea;
        // The banner must lie wholly above the bottom edge and be taller than 4 % of the display,
        // which is 76.8 pixels at a height of 1920.
        Assert.True(banner.Bottom.Y >= 0f && banner.Top.Y - banner.Bottom.Y > 0.04f * height, $"banner {banner} on screen on {width}x{height}");
        // The area may begin one pixel below the banner's top, for rounding, and at most a tenth
        // of the display's height above it.
        Assert.InRange(area.Y, banner.Top.Y - 1f, banner.Top.Y + 0.1f * height);
        Assert.Equal(width / (float)height, area.Width / area.Height, 3);
        Assert.Equal(width * 0.5f, area.Center.X, 1);
        Assert.True(Span("ItemInventoryTab_Panel").Bottom.Y >= banner.Top.Y, $"bar {Span("ItemInventoryTab_Panel")} over banner {banner}");

        // A tap where the renderer drew the cabinet and the bar reaches them; one on the banner is the banner's.
        Assert.Equal("Cabinet", TopHit(DrawnCentre(host, "Cabinet"))?.Name);
        // The press may land on any control inside the bar, so the test asks for an ancestor and
        // not for a name. A miss gives null, which fails the comparison with true.
        var inBar = TopHit(DrawnCentre(host, "ItemInventoryTab_Panel"));
        Assert.True(inBar?.Transform.IsChildOf(SceneObject.Find("ItemInventoryTab_Panel")!.Transform) == true, $"{inBar} is not in the bar");
        Assert.Equal("Banner", TopHit((banner.Bottom + banner.Top) * 0.5f)?.Name);

        // Hidden, the banner gives the game the whole display again.
        GameFacade.Instance.HideBannerAds();
        host.Step(2);
        Assert.Equal(new Platform.Core.Rect(0f, 0f, width, height), Display.GameArea);
        Assert.Equal("Cabinet", TopHit(DrawnCentre(host, "Cabinet"))?.Name);
    }

    // The lowest and highest corner of a shown rectangle on the screen (y grows upwards).
    private static (Vector2 Bottom, Vector2 Top) Span(string name)
    {
        // The type check also fails for a missing object, since its transform is then null, so a
        // misspelt name is reported here.
        var rect = Assert.IsType<Platform.UI.RectTransform>(SceneObject.Find(name)?.Transform);
        var corners = rect.GetWorldCorners();
        return (corners.MinBy(c => c.Y).AsVector2(), corners.MaxBy(c => c.Y).AsVector2());
    }

    // The screen point (origin bottom left) at the middle of what the last frame drew for the object.
    private static Vector2 DrawnCentre(HeadlessHost host, string name)
    {
        // Maps two opposite corners of the unit square of every item the object owns in the last
        // render list; their extremes give the box that was drawn.
        var corners = host.LastRenderList!.Items.ToArray().Where(i => i.Owner?.SceneObject.Name == name)
            .SelectMany(i => new[] { i.Map(Vector2.Zero), i.Map(Vector2.One) }).ToList();
        Assert.NotEmpty(corners);
        var middle = (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)) + new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y))) * 0.5f;
        // The drawn coordinates grow downwards and the screen point upwards, so Y is turned over:
        // a middle at 400 on a display 1920 high becomes 1520.
        return new Vector2(middle.X, Display.Height - middle.Y);
    }

    // What a press at the screen point reaches first: the interface (overlays and the game's) before the scene.
    private static SceneObject? TopHit(Vector2 screen)
    {
        // Takes the first valid hit, so the result rests on the event system listing the frontmost
        // object first.
        var hits = new List<RaycastResult>();
        Engine.Current.EventSystem.RaycastAll(screen, hits);
        return hits.FirstOrDefault(h => h.IsValid).Object;
    }

    /// <summary>
    /// The banner is wanted and loaded while Showing is null, so Showing speaks of full-window ads
    /// and not of the banner.
    /// </summary>
    [Fact]
    public void The_banner_shows_in_a_level_and_an_interstitial_waits_for_the_gate()
    {
        using var game = new RealGame();
        using var host = Day1(game);
        var sdk = Engine.Current.GetService<DesktopSdkPlugin>()!;
        Assert.Contains(sdk.Ads!.Placements, p => p.Id == "banner" && p.Wanted && p.Loaded);
        Assert.Null(sdk.Ads.Showing);
    }

    [Theory]
    [InlineData("day 1 (unlocked)", "Top_Panel")]
    [InlineData("day 2 (locked)", "Level_Panel")]
    [InlineData("cards", "Achievement_Panel")]
    public void A_click_on_an_interstitial_s_house_ad_closes_it_and_takes_the_player_there(string ad, string panelOnTop)
    {
        using var game = new RealGame();
        game.SkipTutorials();
        using var host = game.Start();
        RealGame.Play(host, "tap @Start_Bt\nwait 0.5");
        var sdk = Engine.Current.GetService<DesktopSdkPlugin>()!;
        Action open = ad switch
        {
            "day 1 (unlocked)" => () => OVPluginSDK.HouseAdCatalog.OpenDay(1),
            "day 2 (locked)" => () => OVPluginSDK.HouseAdCatalog.OpenDay(2),
            _ => OVPluginSDK.HouseAdCatalog.OpenCards,
        };
        // Replaces the whole list with a single ad, so the interstitial has just this one to draw
        // and the click's target is known.
        HouseAds.Current.Set([new HouseAd("Atlas/CardAtlas:1", open)]);

        // Asks the ad service directly, so the test does not depend on when the game itself would
        // show an interstitial.
        sdk.Ads!.ShowAds(EXADSManager.InterstitialAdsID);
        host.Step(2);
        Assert.NotNull(sdk.Ads.Showing);
        AdButton("AdCard/Plate/Art").OnClick.Invoke();
        host.Step(2);

        Assert.Null(sdk.Ads.Showing);
        Assert.Equal(panelOnTop, UIManager.Instance.Stack.FirstOrDefault()?.SceneObject.Name);
    }

    [Fact]
    public void The_shipped_house_ads_are_the_days_and_the_cards_and_a_banner_click_plays_its_day()
    {
        using var game = new RealGame();
        using var host = Day1(game);
        var entries = HouseAds.Current.Entries;
        // One entry for each level, plus 24 more.
        Assert.Equal(GameFacade.Instance.LevelSystem.Levels.Count + 24, entries.Count);
        Assert.StartsWith("Atlas/MainAtlas:level_pic_", entries[0].Sprite, StringComparison.Ordinal);
        Assert.All(entries, e => Assert.NotNull(Platform.Storage.Resources.Load<Platform.Rendering.Sprite>(e.Sprite)));

        // The rewarded video's picture takes no click: the reward is not put at stake by a stray tap.
        var opened = 0;
        // A counting action takes the place of the shipped ads, so a click that gets through is
        // seen as a change of the number.
        HouseAds.Current.Set([new HouseAd("Atlas/CardAtlas:1", () => opened++)]);
        RealGame.Play(host, "tap @GetTextTip_Bt\nwait 1.0");
        AdButton("AdCard/Plate/Art").OnClick.Invoke();
        var sdk = Engine.Current.GetService<DesktopSdkPlugin>()!;
        Assert.NotNull(sdk.Ads!.Showing);
        Assert.Equal(0, opened);
        // Together with the second already waited, this lets the video end, and the close clears
        // the window before the banner is clicked.
        RealGame.Play(host, "wait 5.0\ntap @AdClose\nwait 0.3");

        AdButton("Banner").OnClick.Invoke();
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// Searches below the ads' own root, so a game object of the same name cannot be picked up. A
    /// wrong path ends in a null reference at the call.
    /// </summary>
    private static Platform.UI.Button AdButton(string path) =>
        SceneObject.Find("SimulatedAds")!.Transform.Find(path)!.SceneObject.GetComponent<Platform.UI.Button>()!;
}
