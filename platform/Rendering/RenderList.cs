using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// What one frame draws, in order: a flat array of items reused from frame to frame (no allocation
/// once it has grown), the background colour and the logical display size.
/// </summary>
public sealed class RenderList
{
    private RenderItem[] _items = new RenderItem[256];
    private RenderItem[] _scratch = new RenderItem[256];
    private SortKey[] _keys = new SortKey[256];

    public int Count { get; private set; }

    /// <summary>The items in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, Count);

    public ref readonly RenderItem this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Colour the frame is cleared with (the main camera's background).</summary>
    public Color BackgroundColor { get; set; } = Color.black;

    public int DisplayWidth { get; internal set; }

    public int DisplayHeight { get; internal set; }

    /// <summary>
    /// Where the game draws, in draw space (origin top left, y down): the whole display, or the part
    /// above a banner's strip. Backends clear it with <see cref="BackgroundColor"/> and the rest of the
    /// display as the window's margins.
    /// </summary>
    public Rect GameArea { get; internal set; }

    /// <summary>The frame number this list was built in.</summary>
    public int Frame { get; internal set; }

    /// <summary>
    /// Scene renderers on this sorting layer or above are drawn after the user interface, not under
    /// it: a picked item carried over the inventory bar stays visible.
    /// </summary>
    public const int OverUserInterfaceLayer = 32000;

    // Index of the first scene item drawn over the user interface, or -1 (set after sorting).
    private int _overlayStart = -1;
    private int _overlayEnd = -1;

    public void Clear()
    {
        Count = 0;
        _overlayStart = -1;
        _overlayEnd = -1;
    }

    public void Add(in RenderItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    /// <summary>Limits every item added so far to <paramref name="clip"/> (draw space), within its own clip.</summary>
    internal void ClipAll(Rect clip)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var item = ref _items[i];
            item.Clip = item.HasClip ? Rect.Intersect(item.Clip, clip) : clip;
            item.HasClip = true;
        }
    }

    /// <summary>
    /// Sorts all items by sorting layer, sorting order and depth (further first); items equal on all
    /// three keep their order, which is hierarchy order when they were added walking the hierarchy.
    /// </summary>
    internal void SortByDrawOrder()
    {
        SortScene();
        FindOverlay();
    }

    /// <summary>Moves the scene items of <see cref="OverUserInterfaceLayer"/> and above behind everything added after the sort (the user interface).</summary>
    internal void MoveOverlayToEnd()
    {
        if (_overlayStart < 0)
        {
            return;
        }

        var overlay = _overlayEnd - _overlayStart;
        var after = Count - _overlayEnd;
        if (after > 0)
        {
            if (_scratch.Length < overlay)
            {
                _scratch = new RenderItem[_items.Length];
            }

            var items = _items.AsSpan();
            items.Slice(_overlayStart, overlay).CopyTo(_scratch);
            items.Slice(_overlayEnd, after).CopyTo(items[_overlayStart..]);
            _scratch.AsSpan(0, overlay).CopyTo(items[(_overlayStart + after)..]);
            _scratch.AsSpan(0, overlay).Clear();
        }

        _overlayStart = -1;
        _overlayEnd = -1;
    }

    private void FindOverlay()
    {
        _overlayStart = -1;
        _overlayEnd = Count;
        for (var i = Count - 1; i >= 0 && _items[i].SortingLayer >= OverUserInterfaceLayer; i--)
        {
            _overlayStart = i;
        }
    }

    private void SortScene()
    {
        var n = Count;
        if (n < 2)
        {
            return;
        }

        if (_keys.Length < n)
        {
            _keys = new SortKey[_items.Length];
        }

        var keys = _keys.AsSpan(0, n);
        var sorted = true;
        for (var i = 0; i < n; i++)
        {
            keys[i] = new SortKey(KeyOf(_items[i]), i);
            if (i > 0 && keys[i].Key < keys[i - 1].Key)
            {
                sorted = false;
            }
        }

        if (sorted)
        {
            return;
        }

        keys.Sort();
        if (_scratch.Length < _items.Length)
        {
            _scratch = new RenderItem[_items.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _scratch[i] = _items[keys[i].Index];
        }

        (_items, _scratch) = (_scratch, _items);
        _scratch.AsSpan(0, n).Clear();
    }

    private static ulong KeyOf(in RenderItem item)
    {
        var layer = (ulong)(ushort)(Math.Clamp(item.SortingLayer, short.MinValue, short.MaxValue) - short.MinValue);
        var order = (ulong)(ushort)(Math.Clamp(item.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        var z = item.Depth + 0f; // folds -0 into +0
        var bits = BitConverter.SingleToUInt32Bits(z);
        var ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        var furtherFirst = ~ascending;
        return (layer << 48) | (order << 32) | furtherFirst;
    }

    private readonly struct SortKey(ulong key, int index) : IComparable<SortKey>
    {
        public readonly ulong Key = key;
        public readonly int Index = index;

        public int CompareTo(SortKey other) => Key != other.Key ? Key.CompareTo(other.Key) : Index.CompareTo(other.Index);
    }
}
