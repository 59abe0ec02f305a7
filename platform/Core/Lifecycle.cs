/*
 * Drives behaviour callbacks from state flags kept on the components themselves. A state change
 * reaches Refresh, which either acts at once or, inside a construction scope, queues the component
 * until the outermost EndBatch; both ways end in RefreshNow, which compares the wanted state with
 * enabledState and calls only what differs. Enabling puts a behaviour on the frame lists and, if
 * it overrides OnStart, on the start queue, and the Run methods pass over it until FlushStarts has
 * run. Destruction requests wait in queues until ProcessDestroyQueue, while DestroyNow tears down
 * immediately.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>
/// The member names are also log text: Call prints "On" plus the name, so Create shows up as
/// OnCreate. Keep them matched to the callback methods.
/// </summary>
internal enum Callback
{
    Create,
    Enable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    Disable,
    Destroy,
}

/// <summary>
/// Runs the component callbacks: creation and enable/disable as states change, the start queue, the
/// per-frame lists, construction scopes, and the destroy queue.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    public readonly BehaviourList Updates = new(1);
    public readonly BehaviourList FixedUpdates = new(2);
    public readonly BehaviourList LateUpdates = new(4);

    /// <summary>
    /// Holds behaviours whose OnStart is still owed; startPending on the behaviour keeps it from
    /// being listed twice.
    /// </summary>
    private readonly List<Behaviour> _pendingStarts = new(32);
    private List<Component> _batchQueue = new(64);
    /// <summary>
    /// The emptied queue of the last finished scope, kept for reuse. It is null while a queue is
    /// being drained, so a scope closed by a callback in that time allocates its own.
    /// </summary>
    private List<Component>? _spareBatchQueue;
    private int _batchDepth;
    private readonly List<EngineObject> _destroyQueue = new(16);
    /// <summary>
    /// Due is a moment on the scaled game clock, so these entries do not come due while game time
    /// is frozen.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];

    public void BeginBatch() => _batchDepth++;

    /// <summary>
    /// Only the outermost call drains the queue: with two scopes open the first call lowers the
    /// depth from 2 to 1 and returns, the second reaches 0 and refreshes. A call with no open scope
    /// does nothing.
    /// </summary>
    public void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0)
        {
            return;
        }

        // Take the queue: callbacks may open scopes of their own.
        var queue = _batchQueue;
        _batchQueue = _spareBatchQueue ?? new List<Component>(64);
        _spareBatchQueue = null;
        for (var i = 0; i < queue.Count; i++)
        {
            // Cleared before the refresh, so that a callback which opens a scope can queue this
            // same component again.
            queue[i].refreshQueued = false;
            RefreshNow(queue[i]);
        }

        queue.Clear();
        _spareBatchQueue = queue;
    }

    /// <summary>Brings a component's callbacks in line with its object's state (at once, or when the construction scope ends).</summary>
    public void Refresh(Component c)
    {
        if (_batchDepth > 0)
        {
            if (!c.refreshQueued)
            {
                c.refreshQueued = true;
                _batchQueue.Add(c);
            }

            return;
        }

        RefreshNow(c);
    }

    /// <summary>
    /// Each flag is set before the callback it guards, so a callback that triggers another refresh
    /// of the same behaviour does not run twice. Components that are not behaviours have no
    /// callbacks and return here.
    /// </summary>
    private void RefreshNow(Component c)
    {
        if (c.IsDestroyed || c is not Behaviour b)
        {
            return;
        }

        var obj = c.SceneObject;
        // This branch comes before creation, so a behaviour that was never live is torn down
        // without OnCreate having run.
        if (!obj.IsLive || c.destroying)
        {
            if (b.enabledState)
            {
                b.enabledState = false;
                Unregister(b);
                Call(b, Callback.Disable);
                b.EngineDisable();
            }

            // Leaving the running scene (deactivated or destroyed) ends timed work; a mere disable does not.
            if (b.coroutines is { Count: > 0 } || b.pendingInvokes > 0)
            {
                engine.Coroutines.StopAll(b);
                engine.Coroutines.CancelInvoke(b, null);
            }

            return;
        }

        if (!b.created)
        {
            b.created = true;
            Call(b, Callback.Create);
            // OnCreate may have destroyed its own component, in which case enabling must not
            // follow.
            if (b.IsDestroyed || b.destroying)
            {
                return;
            }
        }

        // Read only after OnCreate, which may have disabled the behaviour or deactivated its
        // object; then OnEnable is not called.
        var want = b.Enabled && obj.IsLive;
        if (want && !b.enabledState)
        {
            b.enabledState = true;
            Register(b);
            // Enabling runs the engine's part first and disabling runs it last, so OnEnable and
            // OnDisable both execute between EngineEnable and EngineDisable.
            b.EngineEnable();
            Call(b, Callback.Enable);
        }
        else if (!want && b.enabledState)
        {
            b.enabledState = false;
            Unregister(b);
            Call(b, Callback.Disable);
            b.EngineDisable();
        }
    }

    private void Register(Behaviour b)
    {
        if (!b.started)
        {
            if ((b.flags & LifecycleFlags.Start) == 0)
            {
                // Without an OnStart override there is nothing to wait for. Marking it started
                // here lets RunList call it without a trip through the queue.
                b.started = true;
            }
            else if (!b.startPending)
            {
                b.startPending = true;
                _pendingStarts.Add(b);
            }
        }

        if ((b.flags & LifecycleFlags.Update) != 0)
        {
            Updates.Add(b);
        }

        if ((b.flags & LifecycleFlags.FixedUpdate) != 0)
        {
            FixedUpdates.Add(b);
        }

        if ((b.flags & LifecycleFlags.LateUpdate) != 0)
        {
            LateUpdates.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and refreshes every component there, parents first.</summary>
    public void OnHierarchyStateChanged(SceneObject obj)
    {
        var parent = obj.Transform.parent;
        // An object without a parent counts as having an active one, so a root's state is its own
        // activeSelf.
        Recompute(obj, parent is null || parent.SceneObject.activeInHierarchy);
    }

    private void Recompute(SceneObject obj, bool parentActive)
    {
        // Must be stored before the components are refreshed, since they are judged by their
        // object's state. An object with activeSelf true under an inactive parent gets false here.
        obj.activeInHierarchy = parentActive && obj.activeSelf;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            // The state is read again for each child, so a callback that deactivates this object
            // midway is passed on to the children still to come.
            Recompute(children[i].SceneObject, obj.activeInHierarchy);
        }
    }

    /// <summary>Runs the start callbacks of behaviours enabled since the last call.</summary>
    public void FlushStarts()
    {
        // Count is read on every pass, so behaviours enabled by an OnStart get their own OnStart
        // in this same flush.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            b.startPending = false;
            // One disabled before its turn is dropped with started still false; enabling it again
            // queues it again.
            if (b.enabledState && !b.started && !b.IsDestroyed)
            {
                b.started = true;
                Call(b, Callback.Start);
            }
        }

        _pendingStarts.Clear();
    }

    public void RunUpdates() => RunList(Updates, Callback.Update);

    public void RunFixedUpdates() => RunList(FixedUpdates, Callback.FixedUpdate);

    public void RunLateUpdates() => RunList(LateUpdates, Callback.LateUpdate);

    private static void RunList(BehaviourList list, Callback callback)
    {
        list.Apply();
        // Fixed before the loop, so the pass covers only the entries present after Apply.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // An earlier callback in this pass may have removed the behaviour, and one enabled
            // since the last flush still owes its OnStart; both are skipped.
            if (list.Contains(b) && b.started)
            {
                Call(b, callback);
            }
        }
    }

    /// <summary>Calls one callback; a failing callback is logged and the frame goes on.</summary>
    public static void Call(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create:
                    b.OnCreate();
                    break;
                case Callback.Enable:
                    b.OnEnable();
                    break;
                case Callback.Start:
                    b.OnStart();
                    break;
                case Callback.Update:
                    b.OnUpdate();
                    break;
                case Callback.FixedUpdate:
                    b.OnFixedUpdate();
                    break;
                case Callback.LateUpdate:
                    b.OnLateUpdate();
                    break;
                case Callback.Disable:
                    b.OnDisable();
                    break;
                case Callback.Destroy:
                    b.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.On{callback} on '{b.Name}' failed: {e}");
        }
    }

    public void QueueDestroy(EngineObject target, float delay)
    {
        if (target is Transform t)
        {
            Log.Error($"Cannot destroy the transform of '{t.Name}': destroy its object instead.");
            return;
        }

        // With the clock at 10 and a delay of 2 the target comes due at 12. Zero or a negative
        // delay goes straight to the queue.
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, engine.Time.time + delay));
            return;
        }

        switch (target)
        {
            // The destroyQueued flag makes repeated requests for one target harmless; an already
            // queued target matches no case and is ignored.
            case SceneObject o when !o.destroyQueued:
                o.destroyQueued = true;
                _destroyQueue.Add(o);
                break;
            case Component c when !c.destroyQueued:
                c.destroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>The end-of-frame destroy stage: due delayed destroys join the queue, then everything queued is destroyed.</summary>
    public void ProcessDestroyQueue()
    {
        if (_delayedDestroys.Count > 0)
        {
            // The small margin lets a due time count as reached when rounding leaves the clock
            // just short of it.
            var now = engine.Time.time + TimeState.Epsilon;
            // Walking backwards keeps RemoveAt from shifting entries not yet visited. Targets due
            // together therefore join the queue latest-added first.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].Due <= now)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    if (!target.IsDestroyed)
                    {
                        QueueDestroy(target, 0f);
                    }
                }
            }
        }

        // Count is read live, so undelayed destroys requested by OnDisable or OnDestroy callbacks
        // are carried out in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform t:
                Log.Error($"Cannot destroy the transform of '{t.Name}': destroy its object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>
    /// The order matters: the whole tree is marked, then disabled, then told of its destruction,
    /// and only then flagged IsDestroyed, because RefreshNow and the OnDestroy pass skip destroyed
    /// components. Marking first also makes a nested destroy of any object in the tree return at
    /// the check below.
    /// </summary>
    private void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed || root.destroying)
        {
            return;
        }

        MarkDestroying(root);
        DisableTree(root);
        CallDestroyTree(root);
        // Read before detaching, because the parent is still needed for the notification at the
        // end.
        var parent = root.Transform.parent;
        root.Transform.DetachFromParent();
        FinishTree(root);
        parent?.NotifyChildrenChanged();
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.destroying = true;
        foreach (var child in obj.Transform.children)
        {
            MarkDestroying(child.SceneObject);
        }
    }

    private void DisableTree(SceneObject obj)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            // Calls RefreshNow, not Refresh: an open construction scope would put the disabling
            // off until the components were flagged destroyed, and OnDisable would be lost.
            RefreshNow(components[i]);
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    private static void CallDestroyTree(SceneObject obj)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            // Behaviours that never got OnCreate get no OnDestroy either.
            if (components[i] is Behaviour { created: true } b && !b.IsDestroyed)
            {
                Call(b, Callback.Destroy);
            }
        }

        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CallDestroyTree(children[i].SceneObject);
        }
    }

    private static void FinishTree(SceneObject obj)
    {
        foreach (var c in obj.components)
        {
            c.IsDestroyed = true;
        }

        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.children)
        {
            FinishTree(child.SceneObject);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.destroying)
        {
            return;
        }

        // Makes RefreshNow take its teardown branch even though the object itself may still be
        // live.
        c.destroying = true;
        RefreshNow(c);
        if (c is Behaviour { created: true } b)
        {
            Call(b, Callback.Destroy);
        }

        c.SceneObject.components.Remove(c);
        c.IsDestroyed = true;
    }
}
