using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Java;

/// <summary>
/// What the simulated ad network advertises: the game's own things (its days, its cards), each a
/// picture (a sprite path) and what a click on it does (take the player there). The game fills the
/// list; without entries the network shows <see cref="DesktopSdkPlugin.HouseAdArt"/>, and a click
/// only closes the ad. A click always runs on the main thread, between frames' updates.
/// </summary>
public sealed class HouseAds
{
    private IReadOnlyList<HouseAd> _entries = [];

    /// <summary>The running engine's house ads.</summary>
    public static HouseAds Current => Of(Engine.Current);

    public static HouseAds Of(Engine engine) => engine.GetOrAddService(static _ => new HouseAds());

    public IReadOnlyList<HouseAd> Entries => _entries;

    public void Set(IEnumerable<HouseAd> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = [.. entries];
    }

    /// <summary>The entry for an ad's pick number (any number: it wraps round), or null without entries.</summary>
    public HouseAd? Pick(int pick) => _entries.Count == 0 ? null : _entries[(int)((uint)pick % (uint)_entries.Count)];
}

/// <summary>One house ad: its picture, and what a click does.</summary>
public sealed record HouseAd(string Sprite, Action Open);
