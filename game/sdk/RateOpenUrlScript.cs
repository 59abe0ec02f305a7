using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.UI;
using Orvo;

namespace OVChannel;

/// <summary>
/// The rating button: a click opens the store page the channel table gives (setting "Key1"). A
/// path ("/store/apps/details?id=...") is a page on the store host of the settings
/// (<see cref="StorePages"/>); without a host the player is told there is no page yet. Every address
/// goes through the desktop's web-page opener, which opens only http and https addresses, no shell.
/// </summary>
public sealed class RateOpenUrlScript : Behaviour, IChannelLink
{
    /// <summary>The localized text of the toast shown when there is no store page.</summary>
    public const string NoStorePageKey = "store_page_soon";

    public Button? m_Btn;

    public string m_URL = string.Empty;

    public void ChannelLink(Dictionary<string, string> obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        m_URL = obj.GetValueOrDefault("Key1") ?? string.Empty;
    }

    /// <summary>The address a click opens: <see cref="m_URL"/> itself, or its path on the store host; null without one.</summary>
    public string? Address => m_URL.StartsWith('/') ? StorePages.Address(m_URL) : m_URL.Length > 0 ? m_URL : null;

    protected override void OnStart()
    {
        m_Btn = GetComponent<Button>();
        m_Btn?.OnClick.AddListener(OpenStorePage);
    }

    private void OpenStorePage()
    {
        if (Address is { } address)
        {
            WebPages.Current.Open(address);
            return;
        }

        Log.Info($"No store page to rate the game on (page \"{m_URL}\", store host \"{SettingsStoreHost()}\").");
        SceneTool.ShowToast(LTLocalization.GetText(NoStorePageKey));
    }

    private static string SettingsStoreHost() =>
        Engine.CurrentOrNull is null ? string.Empty : KnottyDays.Platform.Storage.SettingsStore.Current.GetString(StorePages.HostSetting, string.Empty);
}
