/*
 * Picks ScreenMgr's test for matching canvas height or width.
 */
namespace KnottyDays.Game;

public enum ScreenAdaptationEnum
{
    FixHeight = 0,
    /// <summary>
    /// Can still match height on wide displays.
    /// </summary>
    FixWidth = 1,
}
