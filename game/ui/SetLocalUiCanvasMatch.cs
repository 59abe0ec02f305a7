using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Makes a secondary canvas render through the main camera and scale like the main canvas.</summary>
public class SetLocalUiCanvasMatch : Behaviour
{
    protected override void OnStart()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = Camera.Main;
        }

        if (GetComponent<CanvasScaler>() is { } scaler && ScreenMgr.Instance is { } screen)
        {
            scaler.MatchWidthOrHeight = screen.GetMatchWidthOrHeight();
        }
    }
}
