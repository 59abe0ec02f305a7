namespace OVChannel;

/// <summary>A component that takes the settings of its channel-table row.</summary>
public interface IChannelLink
{
    void ChannelLink(Dictionary<string, string> obj);
}
