using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The inventory bar of a level, on the "ItemInventoryTab_Panel" object. When it holds more slots
/// than it shows, its slots scroll (drag, wheel, or the arrow buttons at its ends, which show only
/// while there is more on their side) and the slot that just got an item glides into view.
/// </summary>
public sealed class ItemInventoryTab : Inventory
{
    /// <summary>The name of the bar's scene object.</summary>
    public const string ObjectName = "ItemInventoryTab_Panel";

    // Canvas units kept clear between a revealed slot and the edge of the view.
    private const float RevealMargin = 12f;

    /// <summary>The scroll area the slots move in (optional).</summary>
    public ScrollArea? SlotScroll;

    /// <summary>Empty wells drawn under the slots while they all fit (optional; hidden while the slots scroll).</summary>
    public SceneObject? Wells;

    /// <summary>Shown while slots lie beyond the left edge (optional).</summary>
    public SceneObject? MoreLeft;

    /// <summary>Shown while slots lie beyond the right edge (optional).</summary>
    public SceneObject? MoreRight;

    [NonSerialized]
    private Slot? _reveal;

    [NonSerialized]
    private int _revealFrame;

    [NonSerialized]
    private float? _glideTo;

    public static ItemInventoryTab? Instance =>
        SceneSingleton<ItemInventoryTab>.GetOrFind(static () => SceneObject.Find(ObjectName)?.GetComponent<ItemInventoryTab>());

    protected override void OnCreate() => SceneSingleton<ItemInventoryTab>.Set(this);

    protected override void OnDestroy() => SceneSingleton<ItemInventoryTab>.Clear(this);

    public List<Slot> FindAllSlots() => SlotArry;

    /// <summary>The first slot holding the last picked item's type, or null.</summary>
    public Slot? FindItemByPickItem() => InventoryManager.Instance?.PickeUIItem?.Item is { } last ? FindSlot(last) : null;

    /// <summary>True when the scroll area's content is wider than its view.</summary>
    public static bool Overflows(ScrollArea bar) => Scrollable(bar) > 0.5f;

    protected override void OnStored(Slot slot)
    {
        // The layout places the slot before drawing this frame (or the next one, when stored between
        // frames); it is revealed once it has its place.
        _reveal = slot;
        _revealFrame = GameTime.FrameCount;
    }

    /// <summary>Scrolls one view to the left (arrow button).</summary>
    public void ScrollBarLeft() => Page(-1);

    /// <summary>Scrolls one view to the right (arrow button).</summary>
    public void ScrollBarRight() => Page(1);

    private void Page(int direction)
    {
        if (SlotScroll?.Content is not { } content || !Overflows(SlotScroll))
        {
            return;
        }

        var view = View(SlotScroll).Size.X;
        _glideTo = Clamp(SlotScroll, content.AnchoredPosition.X - (direction * view * 0.8f));
        _reveal = null;
    }

    protected override void OnLateUpdate()
    {
        if (SlotScroll?.Content is not { } content)
        {
            return;
        }

        if (_reveal is { } slot && GameTime.FrameCount > _revealFrame + 1)
        {
            _reveal = null;
            if (slot)
            {
                _glideTo = RevealTarget(SlotScroll, content, (RectTransform)slot.Transform);
            }
        }

        if (_glideTo is { } target)
        {
            if (SlotScroll.IsDragging)
            {
                _glideTo = null;
            }
            else
            {
                SlotScroll.StopMovement();
                var x = content.AnchoredPosition.X;
                var step = 1f - MathF.Exp(-GameTime.UnscaledDeltaTime * 14f);
                var next = MathF.Abs(target - x) < 0.5f ? target : x + ((target - x) * step);
                content.AnchoredPosition = new Vector2(next, content.AnchoredPosition.Y);
                if (next == target)
                {
                    _glideTo = null;
                }
            }
        }

        ShowArrows(SlotScroll, content);
    }

    private void ShowArrows(ScrollArea bar, RectTransform content)
    {
        var scrollable = Scrollable(bar);
        var shift = Shift(bar, content);
        SetActive(Wells, scrollable <= 0.5f);
        SetActive(MoreLeft, scrollable > 0.5f && shift > 1f);
        SetActive(MoreRight, scrollable > 0.5f && shift < scrollable - 1f);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>The content position that brings <paramref name="slot"/> wholly into the view, or null when it is already.</summary>
    private static float? RevealTarget(ScrollArea bar, RectTransform content, RectTransform slot)
    {
        var view = WorldXRange(View(bar));
        var seen = WorldXRange(slot);
        var scale = content.Parent?.LossyScale.X is > 0f and var s ? s : 1f;
        float shift;
        if (seen.Max > view.Max - RevealMargin)
        {
            shift = (view.Max - RevealMargin - seen.Max) / scale;
        }
        else if (seen.Min < view.Min + RevealMargin)
        {
            shift = (view.Min + RevealMargin - seen.Min) / scale;
        }
        else
        {
            return null;
        }

        return Clamp(bar, content.AnchoredPosition.X + shift);
    }

    /// <summary>Keeps the content covering the view (its left edge at or left of the view's, its right edge at or right of it).</summary>
    private static float Clamp(ScrollArea bar, float x)
    {
        var content = bar.Content!;
        var shift = Shift(bar, content);
        var left = content.AnchoredPosition.X + shift; // the position with the content's left edge at the view's
        return Math.Clamp(x, left - Scrollable(bar), left);
    }

    /// <summary>How far the content is scrolled from its left end, in content units.</summary>
    private static float Shift(ScrollArea bar, RectTransform content)
    {
        var scale = content.Parent?.LossyScale.X is > 0f and var s ? s : 1f;
        return (WorldXRange(View(bar)).Min - WorldXRange(content).Min) / scale;
    }

    /// <summary>How much wider the content is than the view, in content units (0 when it fits).</summary>
    private static float Scrollable(ScrollArea bar)
    {
        if (bar.Content is not { } content)
        {
            return 0f;
        }

        var scale = content.Parent?.LossyScale.X is > 0f and var s ? s : 1f;
        var view = WorldXRange(View(bar));
        var all = WorldXRange(content);
        return MathF.Max(0f, ((all.Max - all.Min) - (view.Max - view.Min)) / scale);
    }

    private static RectTransform View(ScrollArea bar) => bar.Viewport ?? (RectTransform)bar.Transform;

    private static (float Min, float Max) WorldXRange(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (MathF.Min(corners[0].X, corners[2].X), MathF.Max(corners[0].X, corners[2].X));
    }
}
