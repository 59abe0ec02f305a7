namespace KnottyDays.Platform.Flowcharts;

/// <summary>Mouse cursor shapes the desktop can show.</summary>
public enum CursorShape
{
    Default,
    PointingHand,
}
