using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.Tweening;
using Color = KnottyDays.Platform.Core.Color;
namespace KnottyDays.Game;

/// <summary>
/// The item catalogue (read once from "Jsons/Item") and the one picked item: the scene object that
/// stands for whatever item the player has taken out of the inventory bar, on "InventoryManager_Empty".
/// <para>
/// The picked item is at rest (at its home position, upright, no highlight), picked (taken from a
/// slot, following a drag or waiting over its slot for a tap on the scene) or highlighted (picked and
/// over a target that accepts it: it rocks and its highlight child pulses). <see cref="PickeUIItem"/>
/// keeps the last picked item after it is put back; drop targets and the bar compare against it.
/// </para>
/// </summary>
public sealed class InventoryManager : Behaviour
{
    /// <summary>The name of the manager's scene object.</summary>
    public const string ObjectName = "InventoryManager_Empty";

    private List<ItemBase> _itemList = [];

    /// <summary>The highlight tweens have not been made yet (they are made once and then paused and resumed).</summary>
    public bool FirstPlayAni = true;

    /// <summary>Resting colour of the highlight child's material.</summary>
    public Color OrihHight = Color.white;

    /// <summary>Home position of the picked item (world), taken before the first frame.</summary>
    [NonSerialized]
    public Vector3 OriPickItemPos;

    /// <summary>The floating picked item: a sprite renderer, a <see cref="UIItem"/>, a draggable; its first child is the highlight.</summary>
    public SceneObject? pickedItem;

    /// <summary>The item view on <see cref="pickedItem"/>; its item is the picked (or last picked) one.</summary>
    [NonSerialized]
    public UIItem? PickeUIItem;

    /// <summary>An item is taken out of the bar.</summary>
    public bool isPickedItem;

    /// <summary>The highlight animation is on.</summary>
    public bool OpenPickItemAni = true;

    /// <summary>Optional glow shown behind the picked item while it is highlighted.</summary>
    public SceneObject? HighlightGlow;

    [NonSerialized]
    private SpriteRenderer? _pickedRenderer;

    [NonSerialized]
    private SpriteRenderer? _highlightRenderer;

    [NonSerialized]
    private SpriteAtlas? _atlas;

    public static InventoryManager? Instance =>
        SceneSingleton<InventoryManager>.GetOrFind(static () => SceneObject.Find(ObjectName)?.GetComponent<InventoryManager>());

    /// <summary>The catalogue, in table order.</summary>
    public List<ItemBase> itemList
    {
        get => _itemList;
        set => _itemList = value ?? [];
    }

    public bool IsPickedItem => isPickedItem;

    public SceneObject? PickedItem => pickedItem;

    /// <summary>The highlight child (the picked item's first child), or null.</summary>
    public SceneObject? Highlight => pickedItem is not null && pickedItem.Transform.ChildCount > 0 ? pickedItem.Transform.GetChild(0).SceneObject : null;

    protected override void OnCreate() => SceneSingleton<InventoryManager>.Set(this);

    protected override void OnDestroy() => SceneSingleton<InventoryManager>.Clear(this);

    protected override void OnStart()
    {
        if (pickedItem is not null)
        {
            PickeUIItem = pickedItem.GetComponent<UIItem>();
            OriPickItemPos = (PickeUIItem is not null ? PickeUIItem.Transform : pickedItem.Transform).Position;
            _pickedRenderer = pickedItem.GetComponent<SpriteRenderer>();
            _highlightRenderer = Highlight?.GetComponent<SpriteRenderer>();
            if (_highlightRenderer is not null)
            {
                // The highlight is the picture's shape in the highlight colour, just larger than the
                // picture: a rim that pulses while the item is over a target that takes it.
                _highlightRenderer.Material ??= new Material("Highlight", MaterialKind.Silhouette);
                _highlightRenderer.Material.Color = OrihHight;
            }
        }

        ParseItemJson();
    }

    protected override void OnLateUpdate()
    {
        // The picked item is drawn over the interface; a panel opened over the level (menu, hints,
        // the item-received panel) hides it until the level shows again.
        var shown = !CoveredByPanel();
        if (_pickedRenderer is not null && _pickedRenderer.Enabled != shown)
        {
            _pickedRenderer.Enabled = shown;
        }

        if (_highlightRenderer is not null && _highlightRenderer.Enabled != shown)
        {
            _highlightRenderer.Enabled = shown;
        }
    }

    private static bool CoveredByPanel()
    {
        var top = SceneSingleton<UIManager>.Current?.Top;
        return top is not null && top is not (ItemInventoryTab_Panel or Top_Panel or AD_Panel);
    }

    /// <summary>The first catalogue entry with this id, or null.</summary>
    public ItemBase? GetItemById(int id)
    {
        var list = _itemList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ID == id)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>The picture of an item in the item atlas, or null when the atlas has none of that name.</summary>
    public Sprite? ItemSprite(string? name)
    {
        _atlas ??= Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_ItemAtlas);
        return name is null ? null : _atlas?.GetSprite(name);
    }

    /// <summary>Makes <paramref name="item"/> the picked item. The caller has placed the picked item where it shows.</summary>
    public void PickItem(ItemBase item)
    {
        if (PickeUIItem is not null)
        {
            PickeUIItem.Item = item;
        }

        var sprite = ItemSprite(item?.Name);
        if (_pickedRenderer is not null)
        {
            _pickedRenderer.Sprite = sprite;
        }

        if (_highlightRenderer is not null && _highlightRenderer.Sprite != sprite)
        {
            _highlightRenderer.Sprite = sprite;
        }

        isPickedItem = true;
    }

    /// <summary>Starts (the first time) or resumes the highlight: the picked item is over a target that accepts it.</summary>
    public void ShowPickItemInfo()
    {
        if (FirstPlayAni)
        {
            PickItemAni();
            FirstPlayAni = false;
        }
        else
        {
            Tweens.Resume(pickedItem, includeChildren: true);
        }

        if (Highlight is { } highlight)
        {
            highlight.Transform.LocalScale = new Vector3(1.05f);
        }

        HighlightGlow?.SetActive(true);
    }

    /// <summary>The rocking of the item and the pulsing of its highlight, made once and then paused and resumed.</summary>
    private void PickItemAni()
    {
        if (!OpenPickItemAni || pickedItem is null)
        {
            return;
        }

        Tweens.RotateTo(pickedItem, new TweenArgs { Z = -15f, Time = 0.5f, EaseType = EaseType.linear, LoopType = LoopType.pingPong, IncludeChildren = false });
        if (Highlight is { } highlight)
        {
            Tweens.ColorTo(highlight, new TweenArgs { NamedColor = Material.MainColorName, Alpha = 0.5f, Time = 0.3f, EaseType = EaseType.linear, LoopType = LoopType.pingPong, IncludeChildren = false });
        }
    }

    /// <summary>Puts the picked item back: not picked, at home, upright, no highlight; the view in its slot shows again.</summary>
    public void HidePickItemInfo(bool needSetScale)
    {
        isPickedItem = false;
        if (pickedItem is null)
        {
            return;
        }

        Tweens.Pause(pickedItem, includeChildren: true);
        pickedItem.Transform.Rotation = Quaternion.Identity;
        if (needSetScale)
        {
            SetPickItemScale();
        }

        RestHighlight();
        if (ItemInventoryTab.Instance?.CurrSlotUiItem is { } view && view)
        {
            view.ShowItem();
        }

        pickedItem.Transform.Position = OriPickItemPos;
        pickedItem.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Stops the highlight only; the item stays picked where it is.</summary>
    public void HidePickItemInfo2()
    {
        if (!OpenPickItemAni || pickedItem is null)
        {
            return;
        }

        Tweens.Pause(pickedItem, includeChildren: true);
        pickedItem.Transform.Rotation = Quaternion.Identity;
        RestHighlight();
    }

    private void RestHighlight()
    {
        HighlightGlow?.SetActive(false);
        if (Highlight is not { } highlight)
        {
            return;
        }

        highlight.Transform.LocalScale = Vector3.One;
        if (_highlightRenderer is not null)
        {
            (_highlightRenderer.Material ??= new Material(_highlightRenderer.SharedMaterial)).Color = OrihHight;
        }
    }

    /// <summary>A large picture (more than 0.9 units across) shows at 0.6 of the manager's scale, a small one at its own size.</summary>
    public void SetPickItemScale()
    {
        if (pickedItem is null)
        {
            return;
        }

        // The picture's size times the world scale: the bounds' own corners, far from the origin,
        // come out a hair off and would turn 0.45 into "larger than 0.45". The item is upright here.
        var extents = _pickedRenderer?.Sprite is { } sprite ? Vector3.Abs(sprite.Bounds.Extents * pickedItem.Transform.LossyScale) : Vector3.Zero;
        pickedItem.Transform.LocalScale = extents.X > 0.45f || extents.Y > 0.45f ? Transform.LocalScale * 0.6f : Vector3.One;
    }

    /// <summary>Returns the picked item to the first slot of its type (for level content, by name).</summary>
    public void RestoreUsedItem()
    {
        if (PickeUIItem?.Item is not { } picked || ItemInventoryTab.Instance is not { } bar)
        {
            return;
        }

        var slots = bar.FindAllSlots();
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].ItemView is { Item: { } item } view && item.ItemType == picked.ItemType)
            {
                view.ShowItem();
                HidePickItemInfo(true);
                return;
            }
        }
    }

    /// <summary>Forgets the last picked item (for level content, by name).</summary>
    public void SetPickUIItemNull()
    {
        if (PickeUIItem is not null)
        {
            PickeUIItem.Item = null;
        }
    }

    /// <summary>Moves the picked item home at once, with its draggable reset (deactivated and activated again).</summary>
    internal void SendPickedItemHome()
    {
        isPickedItem = false;
        if (pickedItem is null)
        {
            return;
        }

        pickedItem.SetActive(false);
        pickedItem.Transform.Position = OriPickItemPos;
        pickedItem.SetActive(true);
    }

    private void ParseItemJson()
    {
        itemList = [];
        var problem = ItemTable.Parse(Resources.LoadText(ItemTable.ResourcePath), _itemList);
        if (problem is not null)
        {
            Log.Error($"{ItemTable.ResourcePath}: {problem}");
        }
    }
}
