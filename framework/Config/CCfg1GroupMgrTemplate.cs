/*
 * Init has TabRows check and parse the text, then files each row under its GetKey1 value in the
 * sorted table that the lookups read.
 */
namespace Orvo;

/// <summary>A configuration table that groups rows by their first key; a group keeps its rows in text order.</summary>
public abstract class CCfg1GroupMgrTemplate<TManager, TKey1, TItem> : OVSingleton<TManager>, IConfigManager
    where TManager : CCfg1GroupMgrTemplate<TManager, TKey1, TItem>, new()
    where TKey1 : notnull
    where TItem : class, ITabItemWith1Key<TKey1>
{
    protected SortedDictionary<TKey1, List<TItem>> m_ItemTable = [];

    public virtual SortedDictionary<TKey1, List<TItem>> ItemTable => m_ItemTable;

    public virtual bool Init(string? text)
    {
        // A table loaded from an empty array holds no groups, so it can be loaded again.
        if (!TabRows.CanStart(text, m_ItemTable.Count > 0))
        {
            return false;
        }

        m_ItemTable.Clear();
        var rows = TabRows.Parse<TItem>(text!, typeof(TManager).Name);
        if (rows is null)
        {
            return false;
        }

        foreach (var row in rows)
        {
            var key1 = row.GetKey1();
            if (!m_ItemTable.TryGetValue(key1, out var group))
            {
                group = [];
                m_ItemTable.Add(key1, group);
            }

            // Keys may repeat: rows keyed 2, 1, 2 give group 1 one row and group 2 two.
            group.Add(row);
        }

        return true;
    }

    /// <summary>
    /// Returns the stored list itself, so a caller's edits change the table; null for an unknown
    /// key.
    /// </summary>
    public virtual List<TItem>? GetGroup(TKey1 key1) => m_ItemTable.GetValueOrDefault(key1);

    public virtual List<TItem>? this[TKey1 key1] => GetGroup(key1);
}
