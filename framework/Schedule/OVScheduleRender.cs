namespace Orvo;

/// <summary>A late per-frame callback; it always runs after the other kinds.</summary>
public sealed class OVScheduleRender(OVLoopHandler handler, object target, bool pasued)
    : OVBasicSchedule(handler, target, OVScheduleType.RENDER, RENDER_PRIORITY, pasued)
{
    public const int RENDER_PRIORITY = 5000;
}
