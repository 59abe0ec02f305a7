/*
 * Keeps a list of running sequences and a list of delayed calls, and advances both against the
 * engine's frame count and clocks. Step is the core: it drives one sequence until it yields a
 * wait, records that wait on the Coroutine, and leaves it to RunTimed or RunEndOfFrame to call
 * Step again once the wait is over. Stopping and cancelling only mark entries; Compact and the end
 * of RunInvokes remove them, so user code may start, stop or cancel work while the lists are being
 * walked.
 */
using System.Collections;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Core;

/// <summary>Runs timed sequences and delayed invocations on the main loop.</summary>
internal sealed class CoroutineScheduler(Engine engine)
{
    private readonly List<Coroutine> _running = new(64);
    private readonly List<InvokeEntry> _invokes = new(16);
    private bool _inEndOfFrame;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // A refused sequence never enters a list, but it is marked done, so another sequence that
        // yields it does not wait forever.
        if (owner.IsDestroyed || owner.destroying || !owner.SceneObject.IsLive)
        {
            Log.Warning($"Coroutine couldn't be started because the object '{owner.Name}' is inactive.");
            co.Stop();
            return co;
        }

        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        // Both lists hold the sequence before its first step, which runs here, inside the caller.
        // A Stop during that step thus finds it in the owner's list.
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>Advances a sequence until its next wait (or its end).</summary>
    private void Step(Coroutine co)
    {
        var frame = engine.Time.frameCount;
        while (!co.IsDone)
        {
            var top = co.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Timed sequence on '{co.Owner?.Name}' failed: {e}");
                co.Stop();
                return;
            }

            // The sequence may have stopped itself inside MoveNext, so its yielded value must not
            // set up a new wait.
            if (co.IsDone)
            {
                return;
            }

            // Only the innermost enumerator has ended. If an outer one remains, it goes on in this
            // same frame; otherwise the whole sequence is done.
            if (!moved)
            {
                if (!co.Pop())
                {
                    co.Stop();
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    co.Wait = WaitKind.Frame;
                    co.ResumeFrame = frame + 1;
                    return;
                // Both limits must pass: a wait of 0 seconds still resumes no earlier than the
                // next frame, and a wait of 0.5 begun at time 2.0 resumes in the first later frame
                // that reaches 2.5.
                case WaitForSeconds w:
                    co.Wait = WaitKind.GameTime;
                    co.ResumeFrame = frame + 1;
                    co.ResumeAt = engine.Time.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = WaitKind.RealTime;
                    co.ResumeFrame = frame + 1;
                    co.ResumeAt = engine.Time.realtime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = WaitKind.EndOfFrame;
                    // A wait begun earlier in the frame ends in this frame's end stage; one begun
                    // during that stage ends in the next frame's.
                    co.ResumeFrame = _inEndOfFrame ? frame + 1 : frame;
                    return;
                case CustomYieldInstruction custom:
                    co.Wait = WaitKind.Custom;
                    co.WaitObject = custom;
                    co.ResumeFrame = frame + 1;
                    return;
                case Coroutine other:
                    co.Wait = WaitKind.Coroutine;
                    co.WaitObject = other;
                    co.ResumeFrame = frame + 1;
                    return;
                // The nested enumerator starts at once, without costing a frame, and the outer one
                // rests below it on the stack until it ends.
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    co.Wait = WaitKind.Frame;
                    co.ResumeFrame = frame + 1;
                    return;
            }
        }
    }

    /// <summary>The timed-sequence stage: due invokes, then every sequence whose wait is over.</summary>
    public void RunTimed()
    {
        // Invokes go first, so a sequence they start is already in the count below; its
        // ResumeFrame keeps it from taking a second timed step in this frame.
        RunInvokes();
        Compact();
        var frame = engine.Time.frameCount;
        // Steps may append to the list, so the count is fixed beforehand. Nothing is removed
        // during the loop, which keeps the indexes valid.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Wait != WaitKind.EndOfFrame && frame >= co.ResumeFrame && IsReady(co))
            {
                // Cleared before the step, because Step may store the object of the next wait
                // here.
                co.WaitObject = null;
                Step(co);
            }
        }
    }

    /// <summary>The end-of-frame stage: sequences that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    public void RunEndOfFrame()
    {
        _inEndOfFrame = true;
        var frame = engine.Time.frameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Wait == WaitKind.EndOfFrame && frame >= co.ResumeFrame)
            {
                Step(co);
            }
        }

        _inEndOfFrame = false;
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Wait)
        {
            case WaitKind.GameTime:
                return engine.Time.time + TimeState.Epsilon >= co.ResumeAt;
            case WaitKind.RealTime:
                return engine.Time.realtime + TimeState.Epsilon >= co.ResumeAt;
            case WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)co.WaitObject!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Error($"Wait condition of a timed sequence on '{co.Owner?.Name}' failed: {e}");
                    co.Stop();
                    return false;
                }

            case WaitKind.Coroutine:
                // A stopped or failed sequence counts as done too. If the awaited one stands
                // earlier in the list and ends in this pass, the waiter resumes in the same pass,
                // otherwise in a later frame.
                return ((Coroutine)co.WaitObject!).IsDone;
            default:
                return true;
        }
    }

    /// <summary>
    /// Moves the unfinished sequences to the front in their old order, then cuts off the tail. Must
    /// not run while a loop walks the list by index.
    /// </summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var co = _running[read];
            if (!co.IsDone)
            {
                _running[write++] = co;
            }
        }

        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.coroutines;
        if (list is null)
        {
            return;
        }

        // Stop() removes from the owner's list: walk a copy of the count backwards.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                list[i].Stop();
            }
        }

        list.Clear();
    }

    public void Invoke(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed || owner.destroying || !owner.SceneObject.IsLive)
        {
            Log.Warning($"Invoke of {methodName} skipped: the object '{owner.Name}' is inactive.");
            return;
        }

        // The name is resolved now, so an unknown method is reported here and not when the call
        // falls due.
        var method = NamedCalls.FindParameterless(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }

        // A negative delay counts as 0. At time 3 with delay 2 and rate 1, the calls fall due at
        // 5, 6, 7 and so on.
        _invokes.Add(new InvokeEntry
        {
            Owner = owner,
            MethodName = methodName,
            Action = method.CreateDelegate<Action>(owner),
            Due = engine.Time.time + Math.Max(0f, delay),
            Rate = repeatRate,
            StartFrame = engine.Time.frameCount,
        });
        owner.pendingInvokes++;
    }

    private void RunInvokes()
    {
        if (_invokes.Count == 0)
        {
            return;
        }

        var now = engine.Time.time + TimeState.Epsilon;
        var frame = engine.Time.frameCount;
        var count = _invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _invokes[i];
            // The frame test holds back even a call with no delay until a frame after the one that
            // requested it.
            if (entry.Cancelled || entry.Due > now || frame <= entry.StartFrame)
            {
                continue;
            }

            if (entry.Rate > 0f)
            {
                // At most one call per frame; missed ones are dropped. With Due 1.0, Rate 0.1 and
                // now 1.35, the next due time 1.1 has already passed, so it becomes 1.45.
                entry.Due += entry.Rate;
                if (entry.Due <= now)
                {
                    entry.Due = now + entry.Rate;
                }
            }
            else
            {
                // Cancelled before the call, so the method sees itself as no longer pending and
                // may schedule itself again.
                Cancel(entry);
            }

            try
            {
                entry.Action();
            }
            catch (Exception e)
            {
                Log.Error($"Invoked method {entry.Owner.GetType().Name}.{entry.MethodName} on '{entry.Owner.Name}' failed: {e}");
            }
        }

        _invokes.RemoveAll(static e => e.Cancelled);
    }

    private static void Cancel(InvokeEntry entry)
    {
        // The check lets the owner's count drop only once per entry, however often it is
        // cancelled.
        if (!entry.Cancelled)
        {
            entry.Cancelled = true;
            entry.Owner.pendingInvokes--;
        }
    }

    /// <summary>
    /// A null name cancels every pending call of the owner. Entries are only marked, so an invoked
    /// method may call this while RunInvokes is looping.
    /// </summary>
    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        if (owner.pendingInvokes == 0)
        {
            return;
        }

        foreach (var entry in _invokes)
        {
            if (ReferenceEquals(entry.Owner, owner) && (methodName is null || entry.MethodName == methodName))
            {
                Cancel(entry);
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (var entry in _invokes)
        {
            if (!entry.Cancelled && ReferenceEquals(entry.Owner, owner) && entry.MethodName == methodName)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class InvokeEntry
    {
        public required Behaviour Owner;
        public required string MethodName;
        public required Action Action;
        /// <summary>
        /// Game time of the next call, moved forward on each repeat.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call.
        /// </summary>
        public float Rate;
        public int StartFrame;
        public bool Cancelled;
    }
}
