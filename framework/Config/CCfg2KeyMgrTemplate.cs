using KnottyDays.Platform.Diagnostics;
namespace Orvo;

/// <summary>
/// A configuration table of rows indexed by a pair of keys: groups by the first key, each group a map by
/// the second key, both in key order. A repeated key pair stops the load at that row (the rows read
/// before it stay) and reports failure.
/// </summary>
public abstract class CCfg2KeyMgrTemplate<TManager, TKey1, TKey2, TItem> : OVSingleton<TManager>, IConfigManager
    where TManager : CCfg2KeyMgrTemplate<TManager, TKey1, TKey2, TItem>, new()
    where TKey1 : notnull
    where TKey2 : notnull
    where TItem : class, ITabItemWith2Key<TKey1, TKey2>
{
    protected SortedDictionary<TKey1, SortedDictionary<TKey2, TItem>> m_ItemTable = [];

    public virtual SortedDictionary<TKey1, SortedDictionary<TKey2, TItem>> ItemTable => m_ItemTable;

    public virtual bool Init(string? text)
    {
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

            if (!group.TryAdd(row.GetKey2(), row))
            {
                Log.Info(TabRows.MultiKey2);
                return false;
            }
        }

        return true;
    }

    public virtual TItem? GetConfig(TKey1 key1, TKey2 key2) =>
        m_ItemTable.TryGetValue(key1, out var group) ? group.GetValueOrDefault(key2) : null;

    public virtual SortedDictionary<TKey2, TItem>? GetGroup(TKey1 key1) => m_ItemTable.GetValueOrDefault(key1);

    public virtual bool Has(TKey1 key1, TKey2 key2) =>
        m_ItemTable.TryGetValue(key1, out var group) && group.ContainsKey(key2);

    public virtual SortedDictionary<TKey2, TItem>? this[TKey1 key1] => GetGroup(key1);

    public virtual TItem? this[TKey1 key1, TKey2 key2] => GetConfig(key1, key2);
}
