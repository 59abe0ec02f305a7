/*
 * Keeps callbacks registered under a target and a handler, and calls them from Update. The Add
 * methods all lead to addSchedule, which puts a new registration both in m_Alls, looked up by
 * target, and in m_lists, the run order. Removal goes through Flag into m_removeLists, so a
 * handler may remove registrations while the walk is running. Update sorts if needed, walks
 * m_lists and then purges the flagged ones from both collections. Nothing here locks, so calls
 * must stay on one thread.
 */
namespace Orvo;

/// <summary>
/// Frame-driven scheduler of the main thread: per-frame callbacks, timers and late (render) callbacks
/// per target, run in ascending priority once per <see cref="Update"/>. Removal flags a registration;
/// flagged registrations are purged at the end of the next <see cref="Update"/>, and one added again
/// before that is revived instead.
/// </summary>
public sealed class OVSchedule
{
    private const int DefaultTimerPriority = 1000;
    private const int DefaultEntryPriority = 500;

    // Highest priority first; equal priorities by registration, newest first. Walking the list from the
    // end therefore runs ascending priority and, within a priority, in registration order, every frame.
    private static readonly Comparison<OVBasicSchedule> s_runOrder = static (a, b) =>
        a.priority != b.priority ? b.priority.CompareTo(a.priority) : b.ID.CompareTo(a.ID);

    /// <summary>
    /// Keys compare by reference, so two targets that are Equal still have separate lists. A key
    /// goes when its last registration is purged.
    /// </summary>
    private readonly Dictionary<object, List<OVBasicSchedule>> m_Alls = new(ReferenceEqualityComparer.Instance);
    private readonly List<OVBasicSchedule> m_lists = [];
    private readonly List<OVBasicSchedule> m_removeLists = [];
    private bool m_isSort;
    /// <summary>
    /// A count rather than a flag, kept in step with m_removeLists: Flag adds one, a revival takes
    /// one off, the purge resets it to 0.
    /// </summary>
    private int m_isRemoveDirty;
    private int m_runLen;
    private OVBasicSchedule? m_runSchedule;
    private List<OVBasicSchedule>? m_runLists;

    /// <summary>The running engine's scheduler; created on first use when nobody has stored one.</summary>
    public static OVSchedule SP
    {
        get => EngineSingleton<OVSchedule>.Get();
        set => EngineSingleton<OVSchedule>.Set(value);
    }

    internal int Count => m_lists.Count;

    internal int PendingRemovals => m_isRemoveDirty;

    internal bool HasTarget(object target) => m_Alls.ContainsKey(target);

    /// <summary>
    /// Can return a registration already flagged for removal, so callers test isDirty.
    /// </summary>
    internal OVBasicSchedule? Find(OVLoopHandler handler, object target) =>
        m_Alls.TryGetValue(target, out var list) ? FindLast(list, handler) : null;

    public void AddScheduleTimer(OVLoopHandler handler, object target, float interval, float delay, int repeat, int priority, bool pasued) =>
        addSchedule(handler, target, interval, delay, repeat, priority, pasued, OVScheduleType.TIMER);

    /// <summary>
    /// Delay 0 with repeat -1 makes a timer that first fires after one interval and then goes on
    /// without end.
    /// </summary>
    public void AddScheduleTimer(OVLoopHandler handler, object target, float interval, int priority, bool pasued) =>
        addSchedule(handler, target, interval, 0, -1, priority, pasued, OVScheduleType.TIMER);

    public void AddScheduleTimer(OVLoopHandler handler, object target, float interval, bool pasued) =>
        addSchedule(handler, target, interval, 0, -1, DefaultTimerPriority, pasued, OVScheduleType.TIMER);

    public void AddScheduleEntry(OVLoopHandler handler, object target, int priority, bool pasued) =>
        addSchedule(handler, target, 0, 0, -1, priority, pasued, OVScheduleType.SCHEDULE);

    public void AddScheduleEntry(OVLoopHandler handler, object target, bool pasued) =>
        addSchedule(handler, target, 0, 0, -1, DefaultEntryPriority, pasued, OVScheduleType.SCHEDULE);

    /// <summary>
    /// The fixed priority 5000 places these after registrations using the defaults 500 and 1000.
    /// </summary>
    public void AddScheduleRender(OVLoopHandler handler, object target, bool pasued) =>
        addSchedule(handler, target, 0, 0, -1, OVScheduleRender.RENDER_PRIORITY, pasued, OVScheduleType.RENDER);

    public void PauseShcedule(OVLoopHandler handler, object target) => SetPaused(handler, target, true);

    public void ResumeShcedule(OVLoopHandler handler, object target) => SetPaused(handler, target, false);

    public void RemoveSchedule(OVLoopHandler handler, object target)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(target);

        // A second removal before the purge finds isDirty set and does nothing, so a registration
        // is queued and counted once.
        if (Find(handler, target) is { isDirty: false } schedule)
        {
            Flag(schedule);
        }
    }

    public void RemoveAllSchedule(object target)
    {
        ArgumentNullException.ThrowIfNull(target);

        if (!m_Alls.TryGetValue(target, out var list))
        {
            return;
        }

        // Flagging leaves this list intact; entries are taken out only by the purge in Update.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].isDirty)
            {
                Flag(list[i]);
            }
        }
    }

    /// <summary>Runs one frame: every running schedule in priority order, then the purge of removals.</summary>
    public void Update(float dlt)
    {
        // Sorting happens only here, before the walk. An add or a priority change made by a
        // handler sets m_isSort again and takes effect next frame, without reordering the list
        // under the walk.
        if (m_isSort)
        {
            m_isSort = false;
            m_lists.Sort(s_runOrder);
        }

        // With priorities 500, 1000 and 5000 the list is [5000, 1000, 500], so the walk from the
        // end calls 500 first. A handler's additions are appended above m_runLen and first run
        // next frame.
        for (m_runLen = m_lists.Count - 1; m_runLen >= 0; m_runLen--)
        {
            if (m_runLen >= m_lists.Count)
            {
                continue;
            }

            m_runSchedule = m_lists[m_runLen];
            // Tested just before the call, so a registration paused or flagged by an earlier
            // handler is skipped in this same frame. A paused timer gathers no elapsed time.
            if (!m_runSchedule.pasued && !m_runSchedule.isDirty)
            {
                m_runSchedule.Update(dlt);
            }
        }

        // Read after the walk, so removals made by handlers, including a limited timer removing
        // itself, are purged in this same call.
        if (m_isRemoveDirty < 1)
        {
            m_runSchedule = null;
            return;
        }

        for (m_runLen = m_removeLists.Count - 1; m_runLen >= 0; m_runLen--)
        {
            m_runSchedule = m_removeLists[m_runLen];
            // The target is the key into m_Alls and is held in a local, because Destroy below
            // clears it on the registration.
            if (m_runSchedule.target is not { } target || !m_Alls.TryGetValue(target, out m_runLists))
            {
                continue;
            }

            m_runLists.Remove(m_runSchedule);
            m_lists.Remove(m_runSchedule);
            if (m_runLists.Count == 0)
            {
                m_Alls.Remove(target);
            }

            m_runSchedule.Destroy();
            m_runSchedule.Owner = null;
        }

        m_removeLists.Clear();
        m_isRemoveDirty = 0;
        m_runSchedule = null;
        m_runLists = null;
    }

    /// <summary>
    /// A target holds one registration per handler. Adding the pair again updates the existing one,
    /// which keeps its ID and so its place among equal priorities.
    /// </summary>
    private void addSchedule(OVLoopHandler handler, object target, float interval, float delay, int repeat, int priority, bool pasued, OVScheduleType type)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(target);

        if (!m_Alls.TryGetValue(target, out var list))
        {
            list = [];
            m_Alls.Add(target, list);
        }
        else if (FindLast(list, handler) is { } existing)
        {
            if (existing.isDirty)
            {
                // Revival must undo all that Flag did; an entry left in m_removeLists would be
                // purged at the end of the frame although it is live again.
                existing.isDirty = false;
                m_removeLists.Remove(existing);
                m_isRemoveDirty--;
            }

            if (type == OVScheduleType.TIMER && existing is OVScheduleTimer timer)
            {
                // Compared before ResetTimer overwrites the old priority. The reset also restarts
                // the elapsed time and the firing count.
                if (priority != timer.priority)
                {
                    m_isSort = true;
                }

                timer.ResetTimer(pasued, interval, delay, repeat, priority);
            }
            else
            {
                // A per-frame or render pair added again (or a timer pair added as another kind) only
                // takes the new paused flag.
                existing.pasued = pasued;
            }

            return;
        }

        OVBasicSchedule schedule = type switch
        {
            OVScheduleType.TIMER => new OVScheduleTimer(handler, target, pasued, interval, delay, repeat, priority),
            OVScheduleType.RENDER => new OVScheduleRender(handler, target, pasued),
            _ => new OVScheduleEntry(handler, target, priority, pasued),
        };
        // A timer with a repeat limit calls RemoveSchedule on its Owner after its last firing.
        schedule.Owner = this;
        list.Add(schedule);
        m_lists.Add(schedule);
        m_isSort = true;
    }

    private void SetPaused(OVLoopHandler handler, object target, bool paused)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(target);

        if (Find(handler, target) is { isDirty: false } schedule)
        {
            schedule.pasued = paused;
        }
    }

    private void Flag(OVBasicSchedule schedule)
    {
        schedule.isDirty = true;
        m_removeLists.Add(schedule);
        m_isRemoveDirty++;
    }

    private static OVBasicSchedule? FindLast(List<OVBasicSchedule> list, OVLoopHandler handler)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // Delegate equality compares method and bound instance, so a method group converted
            // anew at removal still matches the one added.
            if (Equals(list[i].loopHandler, handler))
            {
                return list[i];
            }
        }

        return null;
    }
}
