namespace KnottyDays.Game;

/// <summary>Door shapes of <see cref="GzOrCtClickComponent"/>: which colliders of the furniture follow its state.</summary>
public enum MenBoxCountType
{
    /// <summary>Double door: a box and a polygon collider.</summary>
    ShuangKai = 0,

    /// <summary>Single door: a box collider only.</summary>
    DanKai = 1,
}
