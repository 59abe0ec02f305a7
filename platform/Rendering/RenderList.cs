namespace KnottyDays.Platform;

/// <summary>
/// What one frame draws, in order: a flat array of items reused from frame to frame (no allocation
/// once it has grown), the background colour and the logical display size.
/// </summary>
public sealed class RenderList
{
    private RenderItem[] _items = new RenderItem[256];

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

    /// <summary>The frame number this list was built in.</summary>
    public int Frame { get; internal set; }

    public void Clear() => Count = 0;

    public void Add(in RenderItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    internal Span<RenderItem> Range(int start, int count) => _items.AsSpan(start, count);
}
