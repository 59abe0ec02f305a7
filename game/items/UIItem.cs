using System.Globalization;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The view of an item: in a slot of the bar (a picture with a count text child) and on the picked
/// item. The count shows only for two units or more, so a view counts as multiple exactly when its
/// count text is not empty.
/// </summary>
public sealed class UIItem : Behaviour
{
    // Count texts made once: storing and using items writes counts without making strings.
    private static readonly string[] s_counts = MakeCounts(100);

    /// <summary>The item shown.</summary>
    [NonSerialized]
    public ItemBase? Item;

    /// <summary>Units stacked in this view.</summary>
    [NonSerialized]
    public int Amount;

    /// <summary>The picture; when not set, this view's own image.</summary>
    public Image? item_Img;

    /// <summary>The count; when not set, the first text among the view's children.</summary>
    public Text? amount_Text;

    /// <summary>Optional plate behind the count, shown only while the count shows.</summary>
    public SceneObject? amount_Badge;

    /// <summary>The slot holding this view (its parent), or null (the picked item's view has none).</summary>
    public Slot? HoldingSlot => Transform.Parent?.SceneObject.GetComponent<Slot>();

    /// <summary>The picture shown (what a drag of this item carries).</summary>
    public Sprite? PictureSprite => Picture?.Sprite;

    private Image? Picture => item_Img ??= GetComponent<Image>();

    private Text? Count => amount_Text ??= SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Shows <paramref name="item"/> with <paramref name="amount"/> units; announces it when the item asks for that.</summary>
    public void SetItem(ItemBase item, int amount)
    {
        ArgumentNullException.ThrowIfNull(item);
        Transform.LocalScale = Vector3.One;
        Item = item;
        Amount = amount;
        var inventory = InventoryManager.Instance;
        var sprite = inventory?.ItemSprite(item.Name);
        if (Picture is { } picture)
        {
            picture.Sprite = sprite;
            picture.SetNativeSize();
        }

        if (sprite is not null)
        {
            var extents = sprite.Bounds.Extents;
            if (extents.X > 0.45f || extents.Y > 0.45f)
            {
                Transform.LocalScale *= 0.6f;
            }
        }

        // Not for the type the player just had in hand: getting a second of it is no news.
        var last = inventory?.PickeUIItem?.Item;
        if (item.NeedShow && !(last is not null && last.ItemType == item.ItemType))
        {
            GameFacade.Instance?.GetItemPanel?.SetGetItemInfo(Picture?.Sprite ?? sprite, false);
        }

        WriteCount(0);
    }

    public void AddAmount(int amount)
    {
        Amount += amount;
        WriteCount(Amount);
    }

    public void ReduceAmount(int amount)
    {
        Amount -= amount;
        WriteCount(Amount);
    }

    public void ShowItem() => SceneObject.SetActive(true);

    public void HideItem() => SceneObject.SetActive(false);

    /// <summary>True when the count shows (two units or more).</summary>
    public bool IsItemMulti() => Count is { } text && !string.IsNullOrEmpty(text.Value);

    public void SetLocalPos(Vector3 dosPosition) => Transform.LocalPosition = dosPosition;

    private void WriteCount(int amount)
    {
        var shown = CountText(amount);
        if (Count is { } text)
        {
            text.Value = shown;
        }

        if (amount_Badge is not null && amount_Badge.ActiveSelf != (shown.Length > 0))
        {
            amount_Badge.SetActive(shown.Length > 0);
        }
    }

    /// <summary>The count as shown: empty below 2, else the number.</summary>
    internal static string CountText(int amount) =>
        amount < 2 ? string.Empty : amount < s_counts.Length ? s_counts[amount] : amount.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCounts(int n)
    {
        var texts = new string[n];
        for (var i = 0; i < n; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
