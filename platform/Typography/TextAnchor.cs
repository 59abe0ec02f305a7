namespace KnottyDays.Platform.Typography;

/// <summary>Where a text sits in its rectangle: the nine combinations of upper/middle/lower and left/centre/right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
