namespace Orvo;

/// <summary>A configuration table that keeps its rows as a plain list in text order.</summary>
public abstract class CCfgListMgrTemplate<TManager, TItem> : OVSingleton<TManager>, IConfigManager
    where TManager : CCfgListMgrTemplate<TManager, TItem>, new()
    where TItem : class, ITabItem
{
    protected List<TItem> m_ItemTable = [];

    public virtual List<TItem> ItemTable => m_ItemTable;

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

        m_ItemTable.AddRange(rows);
        return true;
    }

    /// <summary>The row at <paramref name="index"/>, or none for a position outside the table (like the other lookups).</summary>
    public virtual TItem? this[int index] => (uint)index < (uint)m_ItemTable.Count ? m_ItemTable[index] : null;
}
