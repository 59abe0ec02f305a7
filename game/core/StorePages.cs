using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Game;

/// <summary>
/// Addresses of the store pages the game opens (rating, recommended games). They all live on one
/// host, the setting "store.host" (none by default: then there is no page, and the buttons say so);
/// tables and scenes give only the path. The host must be a plain host name with an optional port,
/// so no setting can turn an address into another scheme, a user name or a second path.
/// </summary>
public static class StorePages
{
    /// <summary>The setting naming the store's host (for example "store.example.com").</summary>
    public const string HostSetting = "store.host";

    /// <summary>
    /// "https://" + the host + <paramref name="pathAndQuery"/> (which starts with "/"), or null when
    /// no host is set or it is not a plain host name (logged). <paramref name="fallbackHost"/> is the
    /// host when the setting is absent (a scene's own value); without a running engine it is the only one.
    /// </summary>
    public static string? Address(string pathAndQuery, string fallbackHost = "")
    {
        ArgumentNullException.ThrowIfNull(pathAndQuery);
        var host = (Engine.CurrentOrNull is null ? fallbackHost : SettingsStore.Current.GetString(HostSetting, fallbackHost)).Trim();
        if (host.Length == 0 || !pathAndQuery.StartsWith('/'))
        {
            return null;
        }

        var name = host;
        var colon = host.LastIndexOf(':');
        if (colon > 0 && int.TryParse(host.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536)
        {
            name = host[..colon];
        }

        if (Uri.CheckHostName(name) is not (UriHostNameType.Dns or UriHostNameType.IPv4))
        {
            Log.Error($"The store host \"{host}\" is not a host name; no store page is opened.");
            return null;
        }

        return "https://" + host + pathAndQuery;
    }
}
