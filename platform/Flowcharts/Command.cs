using System.Reflection;
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// Base of every flowchart command. A command is a component on its flowchart's object, held in
/// order by a <see cref="Block"/>. When the block reaches it, <see cref="Execute"/> runs; the command
/// then ends in one of three ways: <see cref="Continue()"/> with the next command,
/// <see cref="Continue(int)"/> at an absolute index of the same block, or <see cref="StopParentBlock"/>.
/// A command that returns without doing any of these leaves its block waiting at it; it may continue
/// later (after a wait, a tween, a video) from <see cref="OnExecutingUpdate"/> or a callback.
/// <para>
/// Editor data comes from <see cref="CommandInfoAttribute"/> and <see cref="ButtonColorAttribute"/>
/// on the class and from <see cref="GetSummary"/>. Being a component, a command gets the usual
/// callbacks: OnEnable is the place to migrate fields of an older saved layout, OnDestroy runs when
/// its level object goes away.
/// </para>
/// </summary>
public abstract class Command : Behaviour
{
    /// <summary>The colour of commands whose class names none (RGBA 255, 255, 255, 255).</summary>
    public static readonly Color DefaultButtonColor = Color.FromBytes(255, 255, 255, 255);

    /// <summary>
    /// The method name the tween facility calls on a command's object when a command's tween ends
    /// (<c>OnComplete = Command.TweenCompleteMethod</c>, <c>OnCompleteTarget</c> = the command's
    /// object, <c>OnCompleteParams</c> = the command).
    /// </summary>
    public const string TweenCompleteMethod = nameof(OnTweenComplete);

    [NonSerialized]
    internal Block? block;

    static Command() => FlowchartSerialization.EnsureRegistered();

    [NonSerialized]
    internal int index = -1;

    [NonSerialized]
    internal bool executing;

    [NonSerialized]
    internal bool hasExecutingUpdate;

    /// <summary>The block that holds this command (null until the flowchart is built).</summary>
    public Block? ParentBlock => block;

    /// <summary>The command's position in its block, from 0.</summary>
    public int CommandIndex => index;

    /// <summary>True from <see cref="Execute"/> until the command continues or its block stops.</summary>
    public bool IsExecuting => executing;

    /// <summary>The flowchart of the parent block (null until the flowchart is built).</summary>
    public Flowchart? GetFlowchart() => block?.Flowchart;

    /// <summary>Runs when the block reaches this command.</summary>
    public abstract void Execute();

    /// <summary>Goes on with the next command of the block.</summary>
    public void Continue() => Continue(index + 1);

    /// <summary>
    /// Goes on at an absolute command index of the same block. An index equal to the command count
    /// ends the block; one outside the block logs an error and stops it. Ignored when this command
    /// is not (or no longer) the one its block is executing.
    /// </summary>
    public void Continue(int nextCommandIndex) => block?.ContinueFrom(this, nextCommandIndex);

    /// <summary>Stops the block that holds this command.</summary>
    public void StopParentBlock()
    {
        if (block is not null && executing)
        {
            block.Stop();
        }
    }

    /// <summary>Called after the command has continued, before the next command runs.</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>Called when the block is stopped while this command is executing (cancel waits and callbacks here).</summary>
    public virtual void OnStopExecuting()
    {
    }

    /// <summary>
    /// Called every frame while this command is the executing command of a running block (after the
    /// behaviours' own updates). Only commands that override it are called.
    /// </summary>
    protected internal virtual void OnExecutingUpdate()
    {
    }

    /// <summary>
    /// Receives the tween facility's completion callback, which is sent to every component of the
    /// command's object. By default a command continues when it is executing and the callback names
    /// it as its parameter; a callback for another command is ignored.
    /// </summary>
    public virtual void OnTweenComplete(object? param)
    {
        if (ReferenceEquals(param, this) && executing)
        {
            Continue();
        }
    }

    /// <summary>The editor summary computed from the settings (empty when there is nothing to say).</summary>
    public virtual string GetSummary() => string.Empty;

    /// <summary>The editor button colour: the class's <see cref="ButtonColorAttribute"/>, else <see cref="DefaultButtonColor"/>.</summary>
    public virtual Color GetButtonColor() => CommandMetadata.Of(GetType()).ButtonColor;

    /// <summary>
    /// Checks settings beyond the variable bindings the runtime checks itself (jump indices, block
    /// and label names). Report problems through <paramref name="check"/>.
    /// </summary>
    protected internal virtual void Validate(CommandCheck check)
    {
    }

    /// <summary>Called after the command's variable settings were bound, to bind settings whose kind depends on others.</summary>
    protected internal virtual void OnSettingsBound(CommandCheck check)
    {
    }

    internal static bool OverridesExecutingUpdate(Type type)
    {
        var m = type.GetMethod(nameof(OnExecutingUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Command);
    }
}
