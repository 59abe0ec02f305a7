namespace Orvo;

/// <summary>Base of the scheduler's registrations: a handler of a target with a kind and a priority.</summary>
public abstract class OVBasicSchedule
{
    public static int Schedule_ID;

    protected OVScheduleType m_scheduleType;
    protected object? m_target;
    protected OVLoopHandler? m_loopHandler;
    protected int m_priority;
    protected bool m_pasued;
    protected int m_id;
    public bool isDirty;

    protected OVBasicSchedule(OVLoopHandler handler, object target, OVScheduleType type, int priority, bool pasued)
    {
        m_loopHandler = handler;
        m_target = target;
        m_scheduleType = type;
        m_priority = priority;
        m_pasued = pasued;
        isDirty = false;
        m_id = Interlocked.Increment(ref Schedule_ID);
    }

    public int ID => m_id;

    public OVLoopHandler? loopHandler => m_loopHandler;

    public OVScheduleType type => m_scheduleType;

    public object? target => m_target;

    public bool pasued
    {
        get => m_pasued;
        set => m_pasued = value;
    }

    public int priority
    {
        get => m_priority;
        set => m_priority = value;
    }

    /// <summary>The scheduler that holds this registration (a limited timer removes itself from it).</summary>
    internal OVSchedule? Owner { get; set; }

    public void Destroy()
    {
        m_target = null;
        m_loopHandler = null;
    }

    public virtual void Update(float dlt) => m_loopHandler?.Invoke(dlt);
}
