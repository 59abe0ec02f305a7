namespace KnottyDays.Platform.Core;

/// <summary>
/// A per-frame callback list (updates, fixed updates, late updates). Removal is effective at once for
/// the calls (a disabled behaviour gets no more calls, even later in the same pass), but the list
/// itself only changes in <see cref="Apply"/>, called at the start of each pass: additions join there,
/// so loops always run over a stable list.
/// </summary>
internal sealed class BehaviourList(byte bit)
{
    private readonly List<Behaviour> _items = new(64);
    private readonly List<Behaviour> _pending = new(16);
    private int _removedSinceApply;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public bool Contains(Behaviour b) => (b.listLogical & bit) != 0;

    public void Add(Behaviour b)
    {
        b.listLogical |= bit;
        if (((b.listPhysical | b.listPending) & bit) == 0)
        {
            b.listPending |= bit;
            _pending.Add(b);
        }
    }

    public void Remove(Behaviour b)
    {
        if ((b.listLogical & bit) != 0)
        {
            b.listLogical &= (byte)~bit;
            _removedSinceApply++;
        }
    }

    public void Apply()
    {
        if (_removedSinceApply > 0)
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if ((b.listLogical & bit) != 0)
                {
                    _items[write++] = b;
                }
                else
                {
                    b.listPhysical &= (byte)~bit;
                }
            }

            _items.RemoveRange(write, _items.Count - write);
            _removedSinceApply = 0;
        }

        if (_pending.Count > 0)
        {
            foreach (var b in _pending)
            {
                b.listPending &= (byte)~bit;
                if ((b.listLogical & bit) != 0 && (b.listPhysical & bit) == 0)
                {
                    b.listPhysical |= bit;
                    _items.Add(b);
                }
            }

            _pending.Clear();
        }
    }
}
