using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// A named, ordered list of commands of a <see cref="Flowchart"/>, optionally started by an event
/// handler. A block runs one command at a time: the next one starts when the current one continues,
/// in the same frame when it continues at once. A block that is already running is not started again.
/// </summary>
[Serializable]
public sealed class Block
{
    /// <summary>A block runs at most this many commands in one frame; the rest run in the next frame (a loop without a wait would otherwise freeze the game).</summary>
    public const int MaxCommandsPerFrame = 1000;

    /// <summary>The block's name, unique in its flowchart.</summary>
    public string name = string.Empty;

    /// <summary>The level author's note.</summary>
    public string description = string.Empty;

    /// <summary>What starts the block (none: started by name from code or other commands).</summary>
    public BlockEventHandler? eventHandler;

    /// <summary>The commands, in order.</summary>
    public List<Command> commands = [];

    [NonSerialized]
    private Flowchart? _flowchart;

    [NonSerialized]
    private BlockState _state;

    [NonSerialized]
    private int _activeIndex = -1;

    [NonSerialized]
    private int _previousIndex = -1;

    [NonSerialized]
    private int _jumpIndex = -1;

    [NonSerialized]
    private bool _running;

    [NonSerialized]
    private bool _deferred;

    [NonSerialized]
    private int _countFrame = -1;

    [NonSerialized]
    private int _countThisFrame;

    [NonSerialized]
    private Action? _onComplete;

    [NonSerialized]
    private int _executionCount;

    [NonSerialized]
    internal int conditionJumpTarget = -1;

    [NonSerialized]
    internal int systemSlot = -1;

    /// <summary>The file the block was read from (empty when built in code).</summary>
    [NonSerialized]
    internal string sourceFile = string.Empty;

    public Block()
    {
    }

    public Block(string name) => this.name = name ?? string.Empty;

    public string BlockName
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>The flowchart that holds the block (null until it is added to one).</summary>
    public Flowchart? Flowchart
    {
        get => _flowchart;
        internal set => _flowchart = value;
    }

    public BlockEventHandler? EventHandler => eventHandler;

    public IReadOnlyList<Command> CommandList => commands;

    public BlockState State => _state;

    public bool IsExecuting => _state == BlockState.Executing;

    /// <summary>Index of the command being executed (-1 when idle).</summary>
    public int ActiveCommandIndex => _activeIndex;

    /// <summary>The command being executed, or null.</summary>
    public Command? ActiveCommand => _state == BlockState.Executing && _activeIndex >= 0 && _activeIndex < commands.Count ? commands[_activeIndex] : null;

    /// <summary>Index of the command executed before the current one (-1 when none).</summary>
    public int PreviousActiveCommandIndex => _previousIndex;

    /// <summary>How many times the block has been started.</summary>
    public int ExecutionCount => _executionCount;

    /// <summary>Adds a command of type <typeparamref name="T"/> at the end (a new component on the flowchart's object).</summary>
    public T AddCommand<T>()
        where T : Command, new()
    {
        var flowchart = _flowchart ?? throw new InvalidOperationException($"Block '{name}' belongs to no flowchart.");
        var command = flowchart.SceneObject.AddComponent<T>();
        commands.Add(command);
        flowchart.MarkStructureChanged();
        return command;
    }

    /// <summary>Makes <paramref name="handler"/> (a component on the flowchart's object) the one that starts this block; null removes it.</summary>
    public void SetEventHandler(BlockEventHandler? handler)
    {
        if (eventHandler is { } old && !ReferenceEquals(old, handler))
        {
            old.block = null;
        }

        eventHandler = handler;
        if (handler is not null)
        {
            handler.block = this;
        }

        _flowchart?.MarkStructureChanged();
    }

    /// <summary>Index of the Label command with that key in this block, or -1.</summary>
    public int FindLabel(string key)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i] is Label label && string.Equals(label.key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    internal bool Start(int commandIndex, Action? onComplete)
    {
        var flowchart = _flowchart;
        if (flowchart is null)
        {
            Log.Error($"Block '{name}' belongs to no flowchart and cannot run.");
            return false;
        }

        if (_state == BlockState.Executing)
        {
            Log.Warning($"Flowchart '{flowchart.Name}': block '{name}' is already running, so it is not started again.");
            return false;
        }

        flowchart.EnsureBound();
        _state = BlockState.Executing;
        _executionCount++;
        _activeIndex = -1;
        _previousIndex = -1;
        _jumpIndex = Math.Max(commandIndex, 0);
        conditionJumpTarget = -1;
        _onComplete = onComplete;
        _deferred = false;
        FlowchartSystem.For(flowchart).Register(this);
        if (Flowchart.TraceEnabled)
        {
            Log.Info($"[flowchart] {flowchart.Name}: block '{name}' started" + (commandIndex > 0 ? $" at command {commandIndex}" : string.Empty));
        }

        Run();
        return true;
    }

    /// <summary>Stops the block: the executing command is told (<see cref="Command.OnStopExecuting"/>), then the completion callback runs.</summary>
    public void Stop()
    {
        if (_state != BlockState.Executing)
        {
            return;
        }

        var active = ActiveCommand;
        if (active is not null && active.executing)
        {
            active.executing = false;
            active.OnStopExecuting();
        }

        Finish();
    }

    internal void ContinueFrom(Command command, int nextIndex)
    {
        if (_state != BlockState.Executing || !command.executing || _activeIndex != command.index)
        {
            return;
        }

        command.executing = false;
        command.OnExit();
        if (_state != BlockState.Executing)
        {
            return;
        }

        _jumpIndex = nextIndex;
        if (!_running)
        {
            Run();
        }
    }

    /// <summary>Resumes a block that used up its commands for the last frame.</summary>
    internal void ResumeDeferred()
    {
        if (_deferred && _state == BlockState.Executing)
        {
            _deferred = false;
            Run();
        }
    }

    internal bool IsDeferred => _deferred;

    private void Run()
    {
        _running = true;
        try
        {
            while (_state == BlockState.Executing && _jumpIndex >= 0 && !_deferred)
            {
                var i = _jumpIndex;
                _jumpIndex = -1;
                if (i >= commands.Count)
                {
                    if (i > commands.Count)
                    {
                        Log.Error($"Flowchart '{_flowchart?.Name}': block '{name}' was sent to command {i}, but it has {commands.Count} commands; the block stops.");
                    }

                    Finish();
                    break;
                }

                var frame = GameTime.FrameCount;
                if (frame != _countFrame)
                {
                    _countFrame = frame;
                    _countThisFrame = 0;
                }

                if (++_countThisFrame > MaxCommandsPerFrame)
                {
                    _jumpIndex = i;
                    _deferred = true;
                    Log.Warning($"Flowchart '{_flowchart?.Name}': block '{name}' ran {MaxCommandsPerFrame} commands in one frame (a loop without a Wait?); it goes on in the next frame.");
                    break;
                }

                var command = commands[i];
                if (command is null || command.IsDestroyed || !command.Enabled)
                {
                    _jumpIndex = i + 1;
                    continue;
                }

                _previousIndex = _activeIndex;
                _activeIndex = i;
                command.block = this;
                command.index = i;
                command.executing = true;
                if (Flowchart.TraceEnabled)
                {
                    Trace(command);
                }

                try
                {
                    command.Execute();
                }
                catch (Exception e)
                {
                    Log.Error($"Flowchart '{_flowchart?.Name}': block '{name}' command {i} ({command.GetType().Name}) failed: {e}");
                    if (command.executing && _jumpIndex < 0)
                    {
                        command.executing = false;
                        Finish();
                    }
                }
            }
        }
        finally
        {
            _running = false;
        }
    }

    private void Trace(Command command)
    {
        string summary;
        try
        {
            summary = command.GetSummary();
        }
        catch (Exception e)
        {
            summary = $"(summary failed: {e.Message})";
        }

        Log.Info($"[flowchart] {_flowchart?.Name}: block '{name}' command {command.index} {CommandMetadata.Of(command.GetType()).MenuName}: {summary}");
    }

    private void Finish()
    {
        _state = BlockState.Idle;
        _activeIndex = -1;
        _jumpIndex = -1;
        _deferred = false;
        conditionJumpTarget = -1;
        if (_flowchart is not null)
        {
            FlowchartSystem.For(_flowchart).Unregister(this);
            if (Flowchart.TraceEnabled)
            {
                Log.Info($"[flowchart] {_flowchart.Name}: block '{name}' stopped");
            }
        }

        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    /// <summary>Called per frame for the executing command.</summary>
    internal void UpdateActive()
    {
        if (_state != BlockState.Executing || _deferred)
        {
            return;
        }

        var active = ActiveCommand;
        if (active is not null && active.executing && active.hasExecutingUpdate && !active.IsDestroyed)
        {
            try
            {
                active.OnExecutingUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"Flowchart '{_flowchart?.Name}': block '{name}' command {active.index} ({active.GetType().Name}) failed while waiting: {e}");
            }
        }
    }

    public override string ToString() => $"Block '{name}' ({commands.Count} commands)";
}
