namespace KnottyDays.Game;

/// <summary>The screen properties <see cref="ScreenProperty"/> reads.</summary>
public enum Property
{
    Width = 0,
    Hight = 1,
    WidthHightRatio = 2,
}
