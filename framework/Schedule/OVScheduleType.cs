namespace Orvo;

/// <summary>The kinds of scheduler registration.</summary>
public enum OVScheduleType
{
    SCHEDULE = 0,
    TIMER = 1,
    RENDER = 2,
}
