namespace KnottyDays.Game;

/// <summary>
/// One entry of the item catalogue. The catalogue owns the instances; slots and the picked item hold
/// references to them, so an entry is never copied.
/// </summary>
public sealed class ItemBase
{
    public ItemBase(int id, string name, ItemType itemType, string des, bool needShow)
    {
        ID = id;
        Name = name;
        ItemType = itemType;
        Description = des;
        NeedShow = needShow;
    }

    /// <summary>An entry of the first kind (<see cref="ItemType.d_sdt"/>).</summary>
    public ItemBase(int id, string name, string des, bool needShow)
        : this(id, name, ItemType.d_sdt, des, needShow)
    {
    }

    /// <summary>The id scene objects store the item by.</summary>
    public int ID { get; private set; }

    /// <summary>The item's name, which is also the name of its picture in the item atlas.</summary>
    public string Name { get; private set; }

    /// <summary>What the item is: drop targets and level commands test this, never the id.</summary>
    public ItemType ItemType { get; private set; }

    /// <summary>Free text for level authors; the game does not show it.</summary>
    public string Description { get; private set; }

    /// <summary>Getting the item into a new slot is announced with the item-received panel.</summary>
    public bool NeedShow { get; private set; }

    public override string ToString() => $"{ID} {Name} ({ItemType})";
}
