namespace KnottyDays.Desktop;

/// <summary>
/// Reorders a frame's quads so that those drawn with the same state (texture, material, clip) follow
/// each other and go out in one draw, without changing what the picture looks like: an item may move
/// ahead of earlier items only when it does not overlap them. Each item gets a layer one above every
/// earlier overlapping item of another state (the same layer as an overlapping item of its own state);
/// items are then drawn by layer, state and original position. Overlapping items therefore keep their
/// order; only items that do not touch trade places.
/// </summary>
internal sealed class BatchOrder
{
    /// <summary>Above this many items the list order is kept (the look-back would cost more than it saves).</summary>
    public const int MaxItems = 512;

    private Box[] _boxes = new Box[256];
    private int[] _states = new int[256];
    private int[] _layers = new int[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];

    /// <summary>An item's extent in window pixels.</summary>
    public readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static Box Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

        public bool Overlaps(in Box other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;
    }

    /// <summary>Makes room for <paramref name="count"/> items.</summary>
    public void Reset(int count)
    {
        if (_boxes.Length < count)
        {
            var size = Math.Max(count, _boxes.Length * 2);
            _boxes = new Box[size];
            _states = new int[size];
            _layers = new int[size];
            _keys = new long[size];
            _order = new int[size];
        }
    }

    /// <summary>Item <paramref name="index"/> covers <paramref name="box"/> and is drawn in state <paramref name="state"/> (a small number, 0 up).</summary>
    public void Set(int index, in Box box, int state)
    {
        _boxes[index] = box;
        _states[index] = state;
    }

    /// <summary>The drawing order of the first <paramref name="count"/> items (indexes into the list).</summary>
    public ReadOnlySpan<int> Compute(int count)
    {
        if (count > MaxItems)
        {
            for (var i = 0; i < count; i++)
            {
                _order[i] = i;
            }

            return _order.AsSpan(0, count);
        }

        for (var i = 0; i < count; i++)
        {
            var layer = 0;
            ref readonly var box = ref _boxes[i];
            var state = _states[i];
            for (var j = 0; j < i; j++)
            {
                if (box.Overlaps(_boxes[j]))
                {
                    var needed = _states[j] == state ? _layers[j] : _layers[j] + 1;
                    layer = Math.Max(layer, needed);
                }
            }

            _layers[i] = layer;
            _keys[i] = ((long)layer << 42) | ((long)state << 21) | (long)i;
        }

        Array.Sort(_keys, 0, count);
        for (var k = 0; k < count; k++)
        {
            _order[k] = (int)(_keys[k] & 0x1FFFFF);
        }

        return _order.AsSpan(0, count);
    }
}
