namespace Orvo;

/// <summary>
/// A timer: fires after <c>interval</c> seconds, the first time after <c>delay</c> seconds when a delay
/// is given, <c>repeat</c> times in all (without end when repeat ≤ 0). Time left over beyond a firing is
/// dropped. The handler is always called with 0.
/// </summary>
public sealed class OVScheduleTimer : OVBasicSchedule
{
    private float m_interval;
    private float m_delay;
    private int m_repeat;
    private bool m_useDelay;
    private bool m_forever;
    private float m_elapsed;
    private int m_timerExecuted;

    public OVScheduleTimer(OVLoopHandler handler, object target, bool pasued, float interval, float delay, int repeat, int priority)
        : base(handler, target, OVScheduleType.TIMER, priority, pasued) =>
        ResetTimer(pasued, interval, delay, repeat, priority);

    internal float Elapsed => m_elapsed;

    internal int Executed => m_timerExecuted;

    public void ResetTimer(bool pasued, float interval, float delay, int repeat, int priority)
    {
        m_priority = priority;
        m_interval = interval;
        m_delay = delay;
        m_pasued = pasued;
        m_repeat = repeat;
        m_useDelay = delay > 0;
        m_forever = repeat <= 0;
        m_elapsed = 0;
        m_timerExecuted = 0;
    }

    public override void Update(float dlt)
    {
        m_elapsed += dlt;

        if (m_forever && !m_useDelay)
        {
            if (m_elapsed >= m_interval)
            {
                m_elapsed = 0;
                m_loopHandler?.Invoke(0);
            }

            return;
        }

        if (m_useDelay)
        {
            if (m_elapsed >= m_delay)
            {
                // The interval clock starts from what had accumulated before this frame.
                m_elapsed -= dlt;
                m_timerExecuted++;
                m_useDelay = false;
                m_loopHandler?.Invoke(0);
            }
        }
        else if (m_elapsed >= m_interval)
        {
            m_timerExecuted++;
            m_elapsed = 0;
            m_loopHandler?.Invoke(0);
        }

        if (!m_forever && m_timerExecuted >= m_repeat && m_loopHandler is { } handler && m_target is { } owner)
        {
            (Owner ?? OVSchedule.SP).RemoveSchedule(handler, owner);
        }
    }
}
