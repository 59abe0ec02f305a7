namespace KnottyDays.Game;

/// <summary>A row of the item table as written, the type still as text (tools read rows through it; the catalogue does not).</summary>
public sealed class Item
{
    public int ID;
    public string Name = string.Empty;
    public string ItemType = string.Empty;
    public string Description = string.Empty;
    public bool NeedShow;

    public Item()
    {
    }

    public Item(int id, string name, string itemType, string description, bool needShow)
    {
        ID = id;
        Name = name;
        ItemType = itemType;
        Description = description;
        NeedShow = needShow;
    }
}
