/*
 * Runs the real game headless under a chosen store channel and checks what became of its rating
 * button and recommended games. Start writes the channel and, if given, the store host into the
 * game's settings before the game starts. The tests then look up objects in the menu and hint
 * panels through UIManager, and a FakeOpener put in place before the click catches the address
 * that would have been opened.
 */
using KnottyDays.Game.Tests.e2e;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Storage;
using OVChannel;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>The shipped scene and channel tables: what each store's build makes of the rating button and the recommended games.</summary>
public sealed class ChannelSceneTests
{
    /// <summary>
    /// Keeps each address and reports success, so the click counts as handled and no browser opens.
    /// </summary>
    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    /// <summary>
    /// The settings must be saved before game.Start, which then runs with them. A null storeHost
    /// leaves the key unset, which is the case of a store page that is not open yet.
    /// </summary>
    private static HeadlessHostAndGame Start(string channel, string? storeHost)
    {
        var game = new RealGame();
        var settings = new SettingsStore(new PersistentData(game.DataFolder));
        settings.SetString(DesktopSdkPlugin.ChannelKey, channel);
        if (storeHost is not null)
        {
            settings.SetString(StorePages.HostSetting, storeHost);
        }

        settings.Save();
        return new HeadlessHostAndGame(game, game.Start());
    }

    /// <summary>
    /// Owns both objects and disposes them in reverse order of creation: the running host first,
    /// then the game that started it.
    /// </summary>
    private sealed record HeadlessHostAndGame(RealGame Game, Platform.Hosting.HeadlessHost Host) : IDisposable
    {
        public void Dispose()
        {
            Host.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>
    /// Gives null when the panel lacks the child, which the review test relies on; a missing panel
    /// throws instead.
    /// </summary>
    private static Transform? MenuChild(string name) =>
        UIManager.Instance.FindPanel(UIPanelType.CaiDan_Panel)!.Transform.Find("Frame/" + name);

    private static Transform? HintChild(string name) =>
        UIManager.Instance.FindPanel(UIPanelType.TiShi_Mall_Panel)!.Transform.Find(name);

    /// <summary>
    /// The oppo and meizu channels share one address, and an unknown channel name falls back to the
    /// googleplay one.
    /// </summary>
    [Theory]
    [InlineData("googleplay", "https://store.example.com/store/apps/details?id=com.knottydays.game")]
    [InlineData("appstore", "https://store.example.com/app/knotty-days/id6450000001?action=write-review")]
    [InlineData("taptap", "https://store.example.com/app/knotty-days/review")]
    [InlineData("oppo", "https://store.example.com/app/com.knottydays.game.nearme/comment")]
    [InlineData("meizu", "https://store.example.com/app/com.knottydays.game.nearme/comment")]
    [InlineData("vivo", "https://store.example.com/app/com.knottydays.game.vivo/comment")]
    [InlineData("m4399", "https://store.example.com/game/knotty-days/comment")]
    [InlineData("somewhere", "https://store.example.com/store/apps/details?id=com.knottydays.game")]
    public void Each_store_s_rating_button_opens_its_page_on_the_configured_host(string channel, string address)
    {
        using var run = Start(channel, "store.example.com");
        var opener = new FakeOpener();
        WebPages.Current.Opener = opener;

        var rate = MenuChild("Rate_Bt")?.SceneObject.GetComponent<RateOpenUrlScript>();
        Assert.NotNull(rate);
        rate.m_Btn!.OnClick.Invoke();

        Assert.Equal([address], opener.Opened);
        Assert.NotNull(HintChild("More1"));
    }

    [Fact]
    public void Without_a_store_host_the_rating_button_says_there_is_no_page_yet()
    {
        using var run = Start("googleplay", null);
        var opener = new FakeOpener();
        WebPages.Current.Opener = opener;

        MenuChild("Rate_Bt")!.SceneObject.GetComponent<RateOpenUrlScript>()!.m_Btn!.OnClick.Invoke();
        // One frame passes before the toast is read.
        run.Host.Step();

        Assert.Empty(opener.Opened);
        Assert.True(run.Game.Toasts.TryGetVisible(out var told, out _));
        Assert.Equal("The store page is not open yet.", told);
    }

    /// <summary>
    /// The store host is set, so the missing button can only come from the review channel.
    /// </summary>
    [Fact]
    public void The_review_build_leaves_out_the_rating_button_and_the_recommended_games()
    {
        using var run = Start("review", "store.example.com");
        run.Host.Step();

        Assert.Null(MenuChild("Rate_Bt"));
        Assert.Null(HintChild("More1"));
        // Something stands in the button's place; either name will do, as an instantiated copy
        // carries the "(Clone)" suffix.
        Assert.NotNull(MenuChild("Removed(Clone)") ?? MenuChild("Removed"));
    }
}
