using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// One slot of the inventory bar: a picture that takes the pointer, holding at most one item view
/// (its first child). A press picks the slot's item; a drag carries the picked item over the scene,
/// where drop targets light it up and take it. In a bar that scrolls, a sideways drag scrolls the bar
/// instead (the item is put back), so a full bar can still be browsed by dragging.
/// </summary>
public class Slot : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Template of an item view.</summary>
    public SceneObject? PreItem;

    /// <summary>While true, drag moves keep the picked item at home (the scene was covered during the drag).</summary>
    [NonSerialized]
    public bool IsEndDrag;

    /// <summary>Shown while this slot's item is the one in hand.</summary>
    public SceneObject? Selected;

    [NonSerialized]
    private ScrollArea? _scrollingBar;

    /// <summary>The item view, or null when the slot is empty.</summary>
    public UIItem? ItemView => Transform.ChildCount > 0 ? FirstView() : null;

    private UIItem? FirstView()
    {
        // Decorations (the selection ring) may sit beside the view; the view is the first child with one.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<UIItem>() is { } view && !view.IsDestroyed)
            {
                return view;
            }
        }

        return null;
    }

    /// <summary>Puts one unit of <paramref name="item"/> into the slot: onto its view, or into a new view.</summary>
    public virtual void StoreItem(ItemBase item)
    {
        if (ItemView is { } view)
        {
            view.AddAmount(1);
            return;
        }

        if (PreItem is null)
        {
            return;
        }

        var made = EngineObject.Instantiate(PreItem);
        made.Name = PreItem.Name;
        made.Transform.SetParent(Transform, false);
        made.Transform.SetAsFirstSibling();
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalScale = Vector3.One;
        made.GetComponent<UIItem>()?.SetItem(item, 1);
    }

    public void OnPointerDown(PointerEventData eventData) => OnClickDown();

    /// <summary>Picks the slot's item: the picked item shows over the view, which hides while its single unit is in hand.</summary>
    public virtual void OnClickDown()
    {
        if (ItemView is not { Item: { } item } view || InventoryManager.Instance is not { } inventory)
        {
            return;
        }

        var bar = ItemInventoryTab.Instance;
        if (inventory.IsPickedItem)
        {
            if (inventory.PickeUIItem?.Item is { } held && held.ItemType == item.ItemType)
            {
                return;
            }

            if (inventory.PickeUIItem?.Item is { } previous && bar?.FindSlot(previous)?.ItemView is { } previousView)
            {
                previousView.ShowItem();
            }
        }

        if (inventory.PickedItem is { } picked)
        {
            picked.Transform.Position = SceneWorldPosition(view.Transform, picked.Transform.Position.Z);
        }

        inventory.PickItem(item);
        if (bar is not null)
        {
            bar.CurrSlotUiItem = view;
        }

        if (!view.IsItemMulti())
        {
            view.HideItem();
        }
    }

    public ItemType GetItemType() => ItemView!.Item!.ItemType;

    public int GetItemId() => ItemView!.Item!.ID;

    /// <summary>Puts the picked item home (not picked, its draggable reset); the slot itself is left as it is.</summary>
    public void CloseUsedItem() => InventoryManager.Instance?.SendPickedItemHome();

    /// <summary>Puts the picked item home and removes the slot.</summary>
    public void ClearItemInfo()
    {
        CloseUsedItem();
        Destroy(SceneObject);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (ItemView is null)
        {
            return;
        }

        if (eventData is not null && ScrollsSideways(eventData) is { } bar)
        {
            // Browsing the bar, not taking the item: whatever the press picked goes back.
            _scrollingBar = bar;
            InventoryManager.Instance?.HidePickItemInfo(false);
            bar.OnBeginDrag(eventData);
            return;
        }

        OnClickDown();
        if (Draggable() is { } draggable)
        {
            draggable.BeginDrag(eventData?.PressPosition ?? Input.PointerPosition);
        }
    }

    public void OnDrag(PointerEventData? eventData)
    {
        if (ItemView is null)
        {
            return;
        }

        if (_scrollingBar is not null && eventData is not null)
        {
            _scrollingBar.OnDrag(eventData);
            return;
        }

        if (!IsEndDrag)
        {
            Draggable()?.Drag(eventData?.Position ?? Input.PointerPosition);
        }
        else if (InventoryManager.Instance is { PickedItem: { } picked } inventory)
        {
            // The scene was covered mid-drag: the item stays home until the drag ends.
            Draggable()?.CancelDrag();
            picked.Transform.Position = inventory.OriPickItemPos;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_scrollingBar is { } bar)
        {
            _scrollingBar = null;
            if (eventData is not null)
            {
                bar.OnEndDrag(eventData);
            }

            return;
        }

        if (ItemView is not null)
        {
            Draggable()?.EndDrag();
        }
    }

    protected override void OnLateUpdate()
    {
        if (Selected is null)
        {
            return;
        }

        var inventory = InventoryManager.Instance;
        var inHand = inventory is { IsPickedItem: true } && ItemView is { } view && ItemInventoryTab.Instance?.CurrSlotUiItem == view;
        if (Selected.ActiveSelf != inHand)
        {
            Selected.SetActive(inHand);
        }
    }

    protected override void OnDisable() => _scrollingBar = null;

    private static Draggable2D? Draggable() => InventoryManager.Instance?.PickedItem?.GetComponent<Draggable2D>();

    /// <summary>The bar's scroll area when this drag goes more sideways than up or down and the bar has more slots than it shows.</summary>
    private ScrollArea? ScrollsSideways(PointerEventData eventData)
    {
        var bar = SceneObject.GetComponentInParent<ScrollArea>();
        if (bar is null || !ItemInventoryTab.Overflows(bar))
        {
            return null;
        }

        var moved = eventData.Position - eventData.PressPosition;
        return MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? bar : null;
    }

    /// <summary>Where a UI element's centre shows, as a point of the scene under the main camera.</summary>
    internal static Vector3 SceneWorldPosition(Transform ui, float z)
    {
        var world = ui.Position;
        if (ui is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            world = (corners[0] + corners[2]) * 0.5f;
        }

        // An overlay canvas's world is the screen; a camera canvas's is its camera's.
        var screen = ui.SceneObject.GetComponentInParent<Canvas>()?.EventCamera is { } uiCamera ? uiCamera.WorldToScreenPoint(world) : world;
        if (Camera.Main is not { } camera)
        {
            return new Vector3(screen.X, screen.Y, z);
        }

        var scene = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector3(scene.X, scene.Y, z);
    }
}
