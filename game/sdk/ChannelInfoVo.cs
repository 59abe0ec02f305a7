using Orvo;

namespace OVChannel;

/// <summary>A row of the channel table: what a <see cref="ChannelLink"/> marker with this id does to its object.</summary>
public sealed class ChannelInfoVo : ITabItemWith1Key<int>
{
    public int ID;

    /// <summary>0: attach the component named by <see cref="Info"/>; 1: replace the object by the template at path <see cref="Info"/>; else nothing.</summary>
    public int Type = -1;

    public string Info = string.Empty;

    /// <summary>Settings handed to the attached component.</summary>
    public Dictionary<string, string> Others = [];

    public int GetKey1() => ID;
}
