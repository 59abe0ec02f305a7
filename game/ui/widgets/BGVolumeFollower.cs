using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// On "UICanvas": keeps the background music at the data flowchart's "BGVolume". The data flowchart
/// calls it by name after loading the saved volume and after every slider change.
/// </summary>
public class BGVolumeFollower : Behaviour
{
    public void ApplyBGVolume()
    {
        if (GameFacade.Instance is { BgAC: { } music, DataFlowchart: { } data })
        {
            music.Volume = data.GetFloatVariable("BGVolume");
        }
    }
}
