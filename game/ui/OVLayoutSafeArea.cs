using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Fits its user-interface rectangle into the display's safe area (notches, rounded corners).</summary>
public class OVLayoutSafeArea : Behaviour
{
    private RectTransform? m_RectTransform;

    protected override void OnStart()
    {
        m_RectTransform = Transform as RectTransform;
        ApplySafeArea();
    }

    private void ApplySafeArea()
    {
        if (m_RectTransform is null)
        {
            return;
        }

        var local = m_RectTransform.LocalPosition;
        var area = Display.SafeArea;
        float w = Display.Width;
        float h = Display.Height;
        var s = ScreenMgr.Instance is { IsDestroyed: false } screen ? screen.UIScale : 1f;
        m_RectTransform.OffsetMin = new Vector2(s * area.X, s * area.Y);
        m_RectTransform.OffsetMax = new Vector2(-(w - area.X - area.Width) * s, -(h - area.Y - area.Height) * s);
        // Only the depth is put back: restoring x and y as well would undo the inset and centre the
        // rectangle again, so content would still sit under a notch.
        m_RectTransform.LocalPosition = m_RectTransform.LocalPosition with { Z = local.Z };
    }
}
