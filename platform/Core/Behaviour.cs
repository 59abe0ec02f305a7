using System.Collections;

namespace KnottyDays.Platform.Core;

/// <summary>
/// A component that can be enabled and disabled and that receives the frame callbacks. Override only
/// the callbacks you need: the engine checks per type which ones are overridden and calls only those.
/// The order of the callbacks is written down in <see cref="GameHost"/> and in docs/engine-lifecycle.md.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool enabled = true;

    internal bool enabledState;
    internal bool started;
    internal bool startPending;
    internal byte listLogical;
    internal byte listPhysical;
    internal byte listPending;
    internal LifecycleFlags flags;
    internal List<Coroutine>? coroutines;
    internal int pendingInvokes;

    /// <summary>The behaviour's own enabled flag. A disabled behaviour gets no frame callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (SceneObject is not null && !IsDestroyed)
            {
                Engine.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>: enabled on an active object of a running scene.</summary>
    public bool IsActiveAndEnabled => enabledState;

    internal override void Attach(SceneObject owner)
    {
        base.Attach(owner);
        flags = LifecycleInfo.Of(GetType());
    }

    /// <summary>Once, when the object is first active in a running scene (even if this behaviour is disabled).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame in which the behaviour runs.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame while enabled.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>At every fixed step (<see cref="GameTime.FixedDeltaTime"/>) while enabled.</summary>
    protected internal virtual void OnFixedUpdate()
    {
    }

    /// <summary>Every frame after all updates, timed sequences, tweens and animators.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Each time the behaviour stops running: disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, when the behaviour is destroyed (only if it had been created).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Engine components hook their registration here, before the behaviour's own <see cref="OnEnable"/>.</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine components hook their deregistration here, after the behaviour's own <see cref="OnDisable"/>.</summary>
    internal virtual void EngineDisable()
    {
    }

    /// <summary>
    /// Starts a timed sequence. It runs at once up to its first yield, then continues on the main loop.
    /// Yield null (one frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another
    /// enumerator (run nested) or a <see cref="Coroutine"/> (wait for it). Deactivating the object stops it;
    /// disabling only this behaviour does not.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Coroutines.Start(this, routine);
    }

    /// <summary>Stops a sequence started by this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    /// <summary>Stops the sequence running the given enumerator (the one passed to <see cref="StartCoroutine"/>).</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (coroutines is null)
        {
            return;
        }

        // Stop() takes the sequence out of this list: walk it backwards.
        for (var i = coroutines.Count - 1; i >= 0; i--)
        {
            if (i < coroutines.Count && ReferenceEquals(coroutines[i].Root, routine))
            {
                coroutines[i].Stop();
            }
        }
    }

    /// <summary>Stops every sequence started by this behaviour.</summary>
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Coroutines.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds (at most once a frame).</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Coroutines.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending invoke of this behaviour.</summary>
    public void CancelInvoke() => Engine.Coroutines.CancelInvoke(this, null);

    /// <summary>Cancels the pending invokes of one method.</summary>
    public void CancelInvoke(string methodName) => Engine.Coroutines.CancelInvoke(this, methodName);

    public bool IsInvoking() => pendingInvokes > 0;

    public bool IsInvoking(string methodName) => Engine.Coroutines.IsInvoking(this, methodName);
}
