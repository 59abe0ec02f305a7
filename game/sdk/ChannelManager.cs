using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Serialization;
using KnottyDays.Platform.Storage;
using Orvo;

namespace OVChannel;

/// <summary>Loads the store channel's table and applies its rows to the scene objects that carry a <see cref="ChannelLink"/>.</summary>
public sealed class ChannelManager : OVSingleton<ChannelManager>
{
    public void Init(string channelCfgPath) => ChannelInfoVoCfgMgr.SP.Init(Resources.LoadText(channelCfgPath));

    /// <summary>
    /// Row 0-type: adds the component class named by the row (a game class; any other name is logged
    /// and nothing happens) and hands it the row's settings. Row 1-type: puts an instance of the
    /// template under the object's parent, keeping its local placement, and destroys the object.
    /// </summary>
    public void ApplyLink(int id, SceneObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ChannelInfoVoCfgMgr.SP.GetConfig(id) is not { } row || string.IsNullOrEmpty(row.Info))
        {
            return;
        }

        if (row.Type == 0)
        {
            var type = TypeIndex.Current.Resolve(row.Info, typeof(Component), "component", out var problem);
            if (type is null)
            {
                Log.Error($"Channel link {id}: {problem}");
                return;
            }

            if (data.AddComponent(type) is IChannelLink link)
            {
                link.ChannelLink(row.Others);
            }
        }
        else if (row.Type == 1)
        {
            if (Resources.Load<SceneObject>(row.Info) is not { } template)
            {
                Log.Error($"Channel link {id}: no template \"{row.Info}\".");
                return;
            }

            var copy = EngineObject.Instantiate(template, data.Transform.Parent);
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            EngineObject.Destroy(data);
        }
    }
}
