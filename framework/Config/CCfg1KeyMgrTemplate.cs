using KnottyDays.Platform.Diagnostics;
namespace Orvo;

/// <summary>
/// A configuration table of rows indexed by one unique key, kept in key order. When two rows share a
/// key the first one wins and the later one is logged and skipped.
/// </summary>
public abstract class CCfg1KeyMgrTemplate<TManager, TKey, TItem> : OVSingleton<TManager>, IConfigManager
    where TManager : CCfg1KeyMgrTemplate<TManager, TKey, TItem>, new()
    where TKey : notnull
    where TItem : class, ITabItemWith1Key<TKey>
{
    protected SortedDictionary<TKey, TItem> m_ItemTable = [];

    public virtual SortedDictionary<TKey, TItem> ItemTable => m_ItemTable;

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
            if (!m_ItemTable.TryAdd(row.GetKey1(), row))
            {
                Log.Info(TabRows.MultiKey);
            }
        }

        return true;
    }

    public virtual TItem? GetConfig(TKey key) => m_ItemTable.GetValueOrDefault(key);

    public virtual bool Has(TKey key) => m_ItemTable.ContainsKey(key);

    public virtual TItem? this[TKey key] => GetConfig(key);
}
