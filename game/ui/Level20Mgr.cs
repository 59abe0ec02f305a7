using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Moves one top button of a level scene down on very tall displays (height over twice the width).</summary>
public class Level20Mgr : Behaviour
{
    public RectTransform? sw24_anniu_Top;

    protected override void OnStart()
    {
        var screen = ScreenMgr.Instance;
        float height = screen is not null ? screen.DeviceHeight() : Display.Height;
        float width = screen is not null ? screen.DeviceWidth() : Display.Width;
        if (sw24_anniu_Top is not null && height / width > 2.0f)
        {
            RectTransform_AnchorPresets.SetAnchor(sw24_anniu_Top, AnchorPresets.TopCenter, 0, -65);
        }
    }
}
