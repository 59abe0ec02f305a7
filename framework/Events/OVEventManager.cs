namespace Orvo;

/// <summary>
/// Process-wide publish/subscribe hub of the main thread. Handlers register under a tag and a target
/// (the listener's identity, compared by reference). Removal only flags a registration, so handlers may
/// unregister themselves or others while a firing runs; <see cref="Update"/> purges the flagged ones.
/// A flagged registration that is added again before the purge is revived with its first handler.
/// </summary>
public sealed class OVEventManager
{
    private readonly Dictionary<object, List<OVEventEntry>> m_targetMaps = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<OVEventEntry>> m_tagMaps = new(StringComparer.Ordinal);
    private readonly List<OVEventEntry> m_removeList = [];
    private bool m_isRemoveDirty;
    private List<OVEventEntry>? _runTagList;
    private List<OVEventEntry>? _runTargetList;
    private OVEventEntry? _runEntry;

    /// <summary>The running engine's hub; created on first use when nobody has stored one.</summary>
    public static OVEventManager SP
    {
        get => EngineSingleton<OVEventManager>.Get();
        set => EngineSingleton<OVEventManager>.Set(value);
    }

    internal bool IsRemoveDirty => m_isRemoveDirty;

    internal int PendingRemovals => m_removeList.Count;

    internal int CountForTag(string tag) => m_tagMaps.TryGetValue(tag, out var list) ? list.Count : -1;

    internal bool HasTarget(object target) => m_targetMaps.ContainsKey(target);

    public void AddEvent(string tag, OVEventHandler handler, object target)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(target);

        if (!m_targetMaps.TryGetValue(target, out var targetList))
        {
            targetList = [];
            m_targetMaps.Add(target, targetList);
        }

        var existing = FindLast(targetList, tag);
        if (existing is null)
        {
            var entry = new OVEventEntry { isDirty = false };
            entry.Init(tag, target, handler);
            if (!m_tagMaps.TryGetValue(tag, out var tagList))
            {
                tagList = [];
                m_tagMaps.Add(tag, tagList);
            }

            tagList.Add(entry);
            targetList.Add(entry);
        }
        else if (existing.isDirty)
        {
            // Revival: the registration keeps the handler it was created with.
            existing.isDirty = false;
            m_removeList.Remove(existing);
        }
    }

    public void RemoveEvent(string tag, object target)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(target);

        if (!m_targetMaps.TryGetValue(target, out var targetList))
        {
            return;
        }

        var entry = FindLast(targetList, tag);
        if (entry is null || entry.isDirty)
        {
            return;
        }

        entry.isDirty = true;
        m_removeList.Add(entry);
        m_isRemoveDirty = true;
    }

    public void RemoveAllEvent(object target)
    {
        ArgumentNullException.ThrowIfNull(target);

        if (!m_targetMaps.TryGetValue(target, out var targetList) || targetList.Count == 0)
        {
            return;
        }

        for (var i = targetList.Count - 1; i >= 0; i--)
        {
            var entry = targetList[i];
            if (!entry.isDirty)
            {
                entry.isDirty = true;
                m_removeList.Add(entry);
            }
        }

        m_isRemoveDirty = true;
    }

    /// <summary>
    /// Calls every live handler of <paramref name="tag"/>, the most recently registered first. Entries
    /// added during the firing are not called by it; entries flagged before they are reached are skipped.
    /// </summary>
    public void ExecuteEvent(string tag, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(tag);

        if (!m_tagMaps.TryGetValue(tag, out var tagList))
        {
            return;
        }

        var count = tagList.Count;
        for (var i = count - 1; i >= 0; i--)
        {
            // Handlers cannot shrink the list (removal is deferred), but a purge wrongly called from a
            // handler could: the check keeps that from reading past the end.
            if (i >= tagList.Count)
            {
                continue;
            }

            var entry = tagList[i];
            if (!entry.isDirty)
            {
                entry.Execute(args);
            }
        }
    }

    /// <summary>Drops the flagged registrations from both maps. Must not run inside a firing.</summary>
    public void Update()
    {
        if (!m_isRemoveDirty)
        {
            return;
        }

        for (var i = m_removeList.Count - 1; i >= 0; i--)
        {
            _runEntry = m_removeList[i];
            if (!m_tagMaps.TryGetValue(_runEntry.tag, out _runTagList) ||
                _runEntry.target is null ||
                !m_targetMaps.TryGetValue(_runEntry.target, out _runTargetList))
            {
                continue;
            }

            var len = _runTargetList.Count;
            SwapRemove(_runTargetList, _runEntry);
            SwapRemove(_runTagList, _runEntry);
            if (len == 1)
            {
                m_targetMaps.Remove(_runEntry.target);
            }

            _runEntry.Destory();
        }

        m_removeList.Clear();
        m_isRemoveDirty = false;
        _runEntry = null;
        _runTagList = null;
        _runTargetList = null;
    }

    private static OVEventEntry? FindLast(List<OVEventEntry> list, string tag)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (string.Equals(list[i].tag, tag, StringComparison.Ordinal))
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Removes <paramref name="entry"/> by moving the last element into its slot (order changes).</summary>
    private static void SwapRemove(List<OVEventEntry> list, OVEventEntry entry)
    {
        var len = list.Count;
        if (len == 1)
        {
            list.RemoveAt(0);
            return;
        }

        var index = list.IndexOf(entry);
        if (index < 0)
        {
            return;
        }

        if (index != len - 1)
        {
            list[index] = list[len - 1];
        }

        list.RemoveAt(len - 1);
    }
}
