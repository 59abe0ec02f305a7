using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The inventory bar's panel (the bar itself is the <see cref="ItemInventoryTab"/> on the same
/// object). It stays as it is while other panels lie on top of it.
/// </summary>
public class ItemInventoryTab_Panel : CanvasGroupPanel
{
    [NonSerialized]
    private RectTransform? mRectTransform;

    protected override void OnStart()
    {
        base.OnStart();
        mRectTransform = Transform as RectTransform;
    }

    /// <summary>The bar takes the pointer exactly when <paramref name="b"/> is "true" (for level content, by name).</summary>
    public void EnablePanelRaycasts(string b)
    {
        if (PanelGroup is { } group)
        {
            group.BlocksRaycasts = b == "true";
        }
    }

    /// <summary>Sits the bar along the bottom edge, higher on tall displays (for level content, by name).</summary>
    public void FullScreen_PanelPosSetting()
    {
        if ((mRectTransform ??= Transform as RectTransform) is { } rect && ScreenMgr.Instance is { } screen)
        {
            RectTransform_AnchorPresets.SetAnchor(rect, AnchorPresets.BottomStretch, 0, BarHeight(screen.DeviceHeight() / screen.DeviceWidth()));
        }
    }

    /// <summary>The bar's height above the bottom edge for a display of this height-to-width ratio.</summary>
    public static int BarHeight(float ratio) => ratio > 2f ? 172 : ratio < 2f ? 53 : 119;
}
