using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Physics;

/// <summary>
/// The enabled colliders of one engine: trigger contacts each fixed step (sort-and-sweep on x, then
/// exact shape tests) and point queries.
/// </summary>
/// <remarks>
/// The sweep array is the collider list itself and stays sorted by left edge from step to step, so the
/// insertion sort of a step only moves what moved (close to linear). A collider knows its slot: removal
/// leaves a hole, closed up in order by the next step, so it is constant-time and keeps the order. A
/// world with no trigger and no standing contact skips the step, and a step in which no shape changed
/// and no collider came, went or changed its trigger flag keeps the contacts it has (nothing to send).
/// </remarks>
internal sealed class PhysicsWorld(Engine engine)
{
    private static readonly Comparison<Contact> s_byKey = static (x, y) => x.Key.CompareTo(y.Key);

    // Colliders by left edge as of the last step; slots [0, _count) hold colliders or holes (null).
    private Collider2D?[] _sweep = new Collider2D?[128];

    // The step's bounding boxes, slot by slot with _sweep: the pair loop reads only these.
    private Box[] _boxes = new Box[128];
    private int _count;
    private int _holes;
    private int _triggers;

    // A collider came, went or changed its trigger flag since the last step.
    private bool _membershipChanged;
    private Contact[] _current = new Contact[64];
    private Contact[] _next = new Contact[64];
    private int _currentCount;
    private int _nextCount;
    private int _nextId = 1;
    private bool _dispatching;
    private readonly List<Collider2D> _removedWhileDispatching = [];
    private readonly List<Collider2D> _query = new(16);

    public int ContactCount => _currentCount;

    /// <summary>Enabled colliders taking part.</summary>
    public int ColliderCount => _count - _holes;

    public void Add(Collider2D c)
    {
        if (c.id == 0)
        {
            c.id = _nextId++;
        }

        if (c.sweepIndex >= 0)
        {
            return;
        }

        if (_count == _sweep.Length)
        {
            // Steps that skip the sweep leave holes open: close them before growing.
            CloseHoles();
            if (_count == _sweep.Length)
            {
                Array.Resize(ref _sweep, _sweep.Length * 2);
                Array.Resize(ref _boxes, _sweep.Length);
            }
        }

        // At the end: the next step's insertion sort moves it to its place.
        c.sweepIndex = _count;
        _boxes[_count] = default;
        _sweep[_count++] = c;
        _membershipChanged = true;
        if (c.IsTrigger)
        {
            _triggers++;
        }
    }

    public void Remove(Collider2D c)
    {
        if (c.sweepIndex < 0)
        {
            return;
        }

        _sweep[c.sweepIndex] = null;
        c.sweepIndex = -1;
        _holes++;
        _membershipChanged = true;
        if (c.IsTrigger)
        {
            _triggers--;
        }

        if (_dispatching)
        {
            _removedWhileDispatching.Add(c);
            return;
        }

        EndContactsOf(c);
    }

    /// <summary>A taking-part collider became a trigger or stopped being one.</summary>
    public void TriggerChanged(Collider2D c, bool isTrigger)
    {
        if (c.sweepIndex >= 0)
        {
            _triggers += isTrigger ? 1 : -1;
            _membershipChanged = true;
        }
    }

    /// <summary>Ends every contact of a collider that stopped taking part, with exit calls on both sides.</summary>
    private void EndContactsOf(Collider2D c)
    {
        var write = 0;
        var ended = 0;
        for (var i = 0; i < _currentCount; i++)
        {
            var contact = _current[i];
            if (ReferenceEquals(contact.A, c) || ReferenceEquals(contact.B, c))
            {
                ended++;
                EnsureNext(ended);
                _next[ended - 1] = contact;
            }
            else
            {
                _current[write++] = contact;
            }
        }

        for (var i = write; i < _currentCount; i++)
        {
            _current[i] = default;
        }

        _currentCount = write;
        if (ended == 0)
        {
            return;
        }

        _dispatching = true;
        for (var i = 0; i < ended; i++)
        {
            var contact = _next[i];
            _next[i] = default;
            SendExit(contact.A, contact.B);
            SendExit(contact.B, contact.A);
        }

        _dispatching = false;
        FlushRemovals();
    }

    private void EnsureNext(int count)
    {
        if (_next.Length < count)
        {
            Array.Resize(ref _next, Math.Max(count, _next.Length * 2));
        }
    }

    private void FlushRemovals()
    {
        while (_removedWhileDispatching.Count > 0)
        {
            var last = _removedWhileDispatching[^1];
            _removedWhileDispatching.RemoveAt(_removedWhileDispatching.Count - 1);
            EndContactsOf(last);
        }
    }

    /// <summary>One fixed step's contact update: finds overlapping pairs with a trigger, sends exits then enters.</summary>
    public void Step()
    {
        if (_triggers == 0 && _currentCount == 0)
        {
            return;
        }

        CloseHoles();
        if (!SortByLeftEdge() && !_membershipChanged)
        {
            return;
        }

        _membershipChanged = false;
        FindPairs();
        _next.AsSpan(0, _nextCount).Sort(s_byKey);

        var previous = _current;
        var previousCount = _currentCount;
        _current = _next;
        _currentCount = _nextCount;
        _next = previous;
        _nextCount = previousCount;

        _dispatching = true;
        // Exits: in the previous set, not in the current one.
        for (int p = 0, c = 0; p < previousCount; p++)
        {
            var key = previous[p].Key;
            while (c < _currentCount && _current[c].Key < key)
            {
                c++;
            }

            if (c >= _currentCount || _current[c].Key != key)
            {
                SendExit(previous[p].A, previous[p].B);
                SendExit(previous[p].B, previous[p].A);
            }
        }

        // Enters: in the current set, not in the previous one.
        for (int c = 0, p = 0; c < _currentCount; c++)
        {
            var key = _current[c].Key;
            while (p < previousCount && previous[p].Key < key)
            {
                p++;
            }

            if (p >= previousCount || previous[p].Key != key)
            {
                var contact = _current[c];
                SendEnter(contact.A, contact.B);
                SendEnter(contact.B, contact.A);
            }
        }

        previous.AsSpan(0, previousCount).Clear();
        _nextCount = 0;
        _dispatching = false;
        FlushRemovals();
    }

    /// <summary>Moves the colliders over the holes of removed ones, keeping their order.</summary>
    private void CloseHoles()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_sweep[read] is { } c)
            {
                c.sweepIndex = write;
                _boxes[write] = _boxes[read];
                _sweep[write++] = c;
            }
        }

        Array.Clear(_sweep, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>
    /// Takes every collider's box for this step, then insertion-sorts by left edge: the array is as
    /// sorted as the last step left it, so only movers travel. False when no box or trigger flag changed.
    /// </summary>
    private bool SortByLeftEdge()
    {
        var sweep = _sweep;
        var boxes = _boxes;
        var moved = false;
        for (var i = 0; i < _count; i++)
        {
            var c = sweep[i]!;
            var shape = c.Shape;
            if (boxes[i].Stamp != c.shapeStamp || boxes[i].Trigger != c.IsTrigger)
            {
                moved = true;
                boxes[i] = new Box(shape.Min, shape.Max, c.shapeStamp, c.IsTrigger);
            }
        }

        if (!moved)
        {
            return false;
        }

        for (var i = 1; i < _count; i++)
        {
            var box = boxes[i];
            var j = i - 1;
            if (boxes[j].Min.X <= box.Min.X)
            {
                continue;
            }

            var item = sweep[i]!;
            do
            {
                var shifted = sweep[j]!;
                shifted.sweepIndex = j + 1;
                sweep[j + 1] = shifted;
                boxes[j + 1] = boxes[j];
                j--;
            }
            while (j >= 0 && boxes[j].Min.X > box.Min.X);

            item.sweepIndex = j + 1;
            sweep[j + 1] = item;
            boxes[j + 1] = box;
        }

        return true;
    }

    /// <summary>Fills the next contact set with every overlapping pair that has a trigger (unsorted).</summary>
    private void FindPairs()
    {
        _nextCount = 0;
        var sweep = _sweep;
        var boxes = _boxes;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            ref readonly var ba = ref boxes[i];
            for (var j = i + 1; j < n; j++)
            {
                ref readonly var bb = ref boxes[j];
                if (bb.Min.X > ba.Max.X)
                {
                    break;
                }

                if ((!ba.Trigger && !bb.Trigger) || bb.Min.Y > ba.Max.Y || bb.Max.Y < ba.Min.Y)
                {
                    continue;
                }

                var a = sweep[i]!;
                var b = sweep[j]!;
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !a.Shape.Overlaps(b.Shape))
                {
                    continue;
                }

                if (_nextCount == _next.Length)
                {
                    Array.Resize(ref _next, _next.Length * 2);
                }

                _next[_nextCount++] = a.id < b.id ? new Contact(a, b) : new Contact(b, a);
            }
        }
    }

    private static void SendEnter(Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerEnter2DHandler handler and Behaviour { IsDestroyed: false } b)
            {
                try
                {
                    handler.OnTriggerEnter2D(other);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnTriggerEnter2D on '{b.Name}' failed: {e}");
                }
            }
        }
    }

    private static void SendExit(Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerExit2DHandler handler and Behaviour { IsDestroyed: false } b)
            {
                try
                {
                    handler.OnTriggerExit2D(other);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.OnTriggerExit2D on '{b.Name}' failed: {e}");
                }
            }
        }
    }

    /// <summary>Enabled colliders under a world point, topmost first (see <see cref="Physics2D.HitTest"/>).</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, bool includeTriggers = true)
    {
        results.Clear();
        for (var i = 0; i < _count; i++)
        {
            if (_sweep[i] is { } c && (includeTriggers || !c.IsTrigger) && c.OverlapPoint(point))
            {
                results.Add(c);
            }
        }

        if (results.Count > 1)
        {
            AssignHierarchyOrder(results);
            results.Sort(static (x, y) =>
            {
                var lx = TopRenderer(x);
                var ly = TopRenderer(y);
                if (lx.Layer != ly.Layer)
                {
                    return ly.Layer.CompareTo(lx.Layer);
                }

                if (lx.Order != ly.Order)
                {
                    return ly.Order.CompareTo(lx.Order);
                }

                return y.queryOrder.CompareTo(x.queryOrder);
            });
        }

        return results.Count;
    }

    public Collider2D? HitTest(Vector2 point)
    {
        var count = OverlapPoint(point, _query);
        var top = count > 0 ? _query[0] : null;
        _query.Clear();
        return top;
    }

    /// <summary>Highest (sorting layer, sorting order) of the renderers on the collider's object; (0, 0) without one.</summary>
    private static (int Layer, int Order) TopRenderer(Collider2D c)
    {
        var found = false;
        (int Layer, int Order) best = (0, 0);
        foreach (var comp in c.SceneObject.components)
        {
            if (comp is Renderer { IsDestroyed: false } r)
            {
                var key = (r.SortingLayerId, r.SortingOrder);
                if (!found || key.SortingLayerId > best.Layer || (key.SortingLayerId == best.Layer && key.SortingOrder > best.Order))
                {
                    best = key;
                    found = true;
                }
            }
        }

        return best;
    }

    /// <summary>Numbers the candidates in hierarchy order (a walk of the loaded scenes).</summary>
    private void AssignHierarchyOrder(List<Collider2D> candidates)
    {
        foreach (var c in candidates)
        {
            c.queryOrder = -1;
        }

        var index = 0;
        var scenes = engine.Scenes;
        foreach (var root in scenes.Active.roots)
        {
            Number(root, ref index);
        }

        foreach (var root in scenes.Kept.roots)
        {
            Number(root, ref index);
        }
    }

    private static void Number(SceneObject obj, ref int index)
    {
        var order = index++;
        foreach (var comp in obj.components)
        {
            if (comp is Collider2D c && c.queryOrder == -1)
            {
                c.queryOrder = order;
            }
        }

        foreach (var child in obj.Transform.children)
        {
            Number(child.SceneObject, ref index);
        }
    }

    private readonly record struct Box(Vector2 Min, Vector2 Max, int Stamp, bool Trigger);

    private readonly record struct Contact(Collider2D A, Collider2D B)
    {
        public long Key => ((long)A.id << 32) | (uint)B.id;
    }
}
