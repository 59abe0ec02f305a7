using System.Numerics;
using KnottyDays.Platform;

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
        var s = ScreenMgr.Instance is { } screen ? screen.UIScale : 1f;
        m_RectTransform.OffsetMin = new Vector2(s * area.X, s * area.Y);
        m_RectTransform.OffsetMax = new Vector2(-(w - area.X - area.Width) * s, -(h - area.Y - area.Height) * s);
        m_RectTransform.LocalPosition = local;
    }
}
