using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.UI;

namespace OVChannel;

/// <summary>
/// The rating button: a click opens the store page the channel table gives (setting "Key1"). The
/// address goes through the desktop's web-page opener, which opens only http and https addresses.
/// </summary>
public sealed class RateOpenUrlScript : Behaviour, IChannelLink
{
    public Button? m_Btn;

    public string m_URL = string.Empty;

    public void ChannelLink(Dictionary<string, string> obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        m_URL = obj.GetValueOrDefault("Key1") ?? string.Empty;
    }

    protected override void OnStart()
    {
        m_Btn = GetComponent<Button>();
        m_Btn?.OnClick.AddListener(() => WebPages.Current.Open(m_URL));
    }
}
