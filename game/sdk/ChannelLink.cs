using KnottyDays.Platform.Core;

namespace OVChannel;

/// <summary>A scene object that differs between store channels: before its first frame the channel table decides what becomes of it.</summary>
public sealed class ChannelLink : Behaviour
{
    public int ID;

    /// <summary>The object the row applies to; its own object when unset.</summary>
    public SceneObject? Go;

    protected override void OnStart() => ChannelManager.SP.ApplyLink(ID, Go ?? SceneObject);
}
