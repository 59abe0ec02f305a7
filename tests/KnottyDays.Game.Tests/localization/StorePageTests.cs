/*
 * Follows a recommended-game click along its path: the selected button's name gives a package
 * index, the package and the configured host give an address, and WebPages decides whether that
 * address reaches the opener. The first tests check these steps one by one, and the last runs them
 * together. FakeOpener stands in for the browser and is installed after the host is created and
 * before anything is opened.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game.Tests.localization;

/// <summary>Recommended-game buttons: which package a button names, the store address, and what opens.</summary>
public sealed class StorePageTests
{
    /// <summary>
    /// Records each address and reports success, so a false result from WebPages.Open means that
    /// the address was refused before it got here.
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
    /// The index is the number in the name less one, so "ad (4)" gives 3. An unknown name, a
    /// different letter case or null gives -1.
    /// </summary>
    [Theory]
    [InlineData("More1", 0)]
    [InlineData("More3", 2)]
    [InlineData("ad (4)", 3)]
    [InlineData("More5", -1)]
    [InlineData("more1", -1)]
    [InlineData(null, -1)]
    public void Button_names_select_a_package(string? name, int index) => Assert.Equal(index, UILocalizedConfig.PackageIndex(name));

    /// <summary>
    /// The package is escaped so that it stays a single query value: "a&amp;b=c" becomes
    /// "a%26b%3Dc". A port is accepted, but a host that is empty or carries a path or user name
    /// gives null, as does an empty package.
    /// </summary>
    [Theory]
    [InlineData("store.example.com", "com.knotty.game", "https://store.example.com/store/apps/details?id=com.knotty.game")]
    [InlineData("store.example.com:8443", "a&b=c", "https://store.example.com:8443/store/apps/details?id=a%26b%3Dc")]
    [InlineData("", "com.knotty.game", null)]
    [InlineData("store.example.com", "", null)]
    [InlineData("evil.example.com/x?y", "p", null)]
    [InlineData("user@host", "p", null)]
    public void The_store_page_is_on_the_configured_host_only(string host, string package, string? address)
    {
        var config = new UILocalizedConfig { StorePageHost = host };
        Assert.Equal(address, config.StorePageAddress(package));
    }

    /// <summary>
    /// An https scheme is not enough on its own: a line break or a user name in the address is
    /// refused too, and so is a relative address.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=x", true)]
    [InlineData("http://store.example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://a.example.com/\n--evil", false)]
    [InlineData("/store/apps/details?id=x", false)]
    [InlineData("https://user:pw@store.example.com/", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_browser(string address, bool opened)
    {
        using var host = new HeadlessHost(new GameHostOptions());
        var opener = new FakeOpener();
        WebPages.Current.Opener = opener;
        Assert.Equal(opened, WebPages.Current.Open(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void A_click_opens_the_selected_game_s_page_or_without_a_host_shows_a_toast()
    {
        var toasts = new Toasts();
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources, AddOns = [new AndroidDesktopAddOn(toasts)] });
        var opener = new FakeOpener();
        WebPages.Current.Opener = opener;
        var config = new SceneObject("Localized").AddComponent<UILocalizedConfig>();
        config.TuiJianGamePackNames = ["com.one", "com.two"];
        // "More2" gives index 1, which is "com.two". The selection stays in place for both clicks,
        // so only the host differs between them.
        EventSystem.Current.SetSelectedObject(new SceneObject("More2"));

        config.OnClickTuiJianGameBtn();
        Assert.Empty(opener.Opened);
        Assert.True(toasts.TryGetVisible(out var text, out _));
        Assert.Equal("More games are coming soon!", text);

        config.StorePageHost = "store.example.com";
        config.OnClickTuiJianGameBtn();
        Assert.Equal(["https://store.example.com/store/apps/details?id=com.two"], opener.Opened);
    }
}
