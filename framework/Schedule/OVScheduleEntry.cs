namespace Orvo;

/// <summary>A per-frame callback.</summary>
public sealed class OVScheduleEntry(OVLoopHandler handler, object target, int priority, bool pasued)
    : OVBasicSchedule(handler, target, OVScheduleType.SCHEDULE, priority, pasued);
