using System.Numerics;
using System.Reflection;
using System.Collections.Concurrent;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// A visual script: named <see cref="Block"/>s of commands and typed <see cref="Variable"/>s with
/// keys. Commands and event handlers are components on the flowchart's own object; the blocks hold
/// them in order. Game code and other flowcharts start blocks by name and read and write variables
/// by key. Disabling or destroying the flowchart stops its running blocks.
/// </summary>
public sealed class Flowchart : Behaviour
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_settingFields = new();

    static Flowchart() => FlowchartSerialization.EnsureRegistered();

    /// <summary>
    /// When true, every block start and stop and every executed command's summary is logged
    /// ("[flowchart] ..."): the level author's main debugging aid (desktop flag --trace-flowchart).
    /// </summary>
    public static bool TraceEnabled { get; set; }

    /// <summary>The variables, in order.</summary>
    public List<Variable> variables = [];

    /// <summary>The blocks, in order.</summary>
    public List<Block> blocks = [];

    /// <summary>The level author's note.</summary>
    public string description = string.Empty;

    [NonSerialized]
    private bool _bound;

    // Saved so that copies of a template still name the file in their messages.
    [SerializeField]
    private string _sourceFile = string.Empty;

    [NonSerialized]
    private List<FlowchartIssue>? _bindIssues;

    /// <summary>The scene or prefab file the flowchart was read from (empty when built in code).</summary>
    public string SourceFile
    {
        get => _sourceFile;
        internal set => _sourceFile = value ?? string.Empty;
    }

    public IReadOnlyList<Block> Blocks => blocks;

    public IReadOnlyList<Variable> Variables => variables;

    // ----- blocks -----

    /// <summary>The block of that name (ordinal match), or null.</summary>
    public Block? FindBlock(string blockName)
    {
        if (string.IsNullOrEmpty(blockName))
        {
            return null;
        }

        foreach (var b in blocks)
        {
            if (b is not null && string.Equals(b.name, blockName, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }

    public bool HasBlock(string blockName) => FindBlock(blockName) is not null;

    /// <summary>Adds an empty block (or returns the existing one of that name).</summary>
    public Block AddBlock(string blockName)
    {
        if (FindBlock(blockName) is { } existing)
        {
            return existing;
        }

        var block = new Block(blockName) { Flowchart = this };
        blocks.Add(block);
        MarkStructureChanged();
        return block;
    }

    /// <summary>Starts the block of that name; logs an error and returns false when there is none or it is running.</summary>
    public bool ExecuteBlock(string blockName)
    {
        var block = FindBlock(blockName);
        if (block is null)
        {
            Log.Error($"Flowchart '{Name}': no block named '{blockName}'.");
            return false;
        }

        return ExecuteBlock(block);
    }

    /// <summary>
    /// Starts a block of this flowchart at a command index; <paramref name="onComplete"/> runs when it
    /// finishes or is stopped. A block that is already running is not started again (logged; false).
    /// </summary>
    public bool ExecuteBlock(Block block, int commandIndex = 0, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (!ReferenceEquals(block.Flowchart, this))
        {
            Log.Error($"Flowchart '{Name}': block '{block.BlockName}' belongs to another flowchart.");
            return false;
        }

        if (IsDestroyed)
        {
            return false;
        }

        // A block of an inactive flowchart would hang at its first wait: its object gets no frames.
        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Flowchart '{Name}' is inactive, so block '{block.BlockName}' is not started.");
            return false;
        }

        return block.Start(commandIndex, onComplete);
    }

    /// <summary>Stops the named block when it is running.</summary>
    public void StopBlock(string blockName) => FindBlock(blockName)?.Stop();

    /// <summary>Stops every running block of this flowchart.</summary>
    public void StopAllBlocks()
    {
        foreach (var b in blocks)
        {
            b?.Stop();
        }
    }

    /// <summary>True while any block of this flowchart runs.</summary>
    public bool HasExecutingBlocks()
    {
        foreach (var b in blocks)
        {
            if (b is { IsExecuting: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The running blocks, appended to <paramref name="results"/>.</summary>
    public void GetExecutingBlocks(List<Block> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var b in blocks)
        {
            if (b is { IsExecuting: true })
            {
                results.Add(b);
            }
        }
    }

    /// <summary>Starts every block of this flowchart whose Message Received handler listens for <paramref name="message"/>.</summary>
    public void ReceiveMessage(string message)
    {
        if (string.IsNullOrEmpty(message) || !IsActiveAndEnabled)
        {
            return;
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i]?.eventHandler is MessageReceived handler && handler.IsActiveAndEnabled)
            {
                handler.OnMessage(message);
            }
        }
    }

    // ----- variables -----

    /// <summary>The variable of that key (ordinal match), or null.</summary>
    public Variable? GetVariable(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        foreach (var v in variables)
        {
            if (v is not null && string.Equals(v.key, key, StringComparison.Ordinal))
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>The variable of that key when it is of kind <typeparamref name="T"/>, else null.</summary>
    public T? GetVariable<T>(string key)
        where T : Variable => GetVariable(key) as T;

    public bool HasVariable(string key) => GetVariable(key) is not null;

    /// <summary>Adds a variable; a variable of the same key is replaced. Commands are re-bound on their next run.</summary>
    public T AddVariable<T>(T variable)
        where T : Variable
    {
        ArgumentNullException.ThrowIfNull(variable);
        var index = variables.FindIndex(v => v is not null && v.key == variable.key);
        if (index >= 0)
        {
            variables[index].Owner = null;
            variables[index] = variable;
        }
        else
        {
            variables.Add(variable);
        }

        variable.Owner = this;
        variable.CaptureInitial();
        MarkStructureChanged();
        return variable;
    }

    /// <summary>Adds a variable of kind <typeparamref name="T"/> with a value.</summary>
    public TVariable AddVariable<TVariable, TValue>(string key, TValue value)
        where TVariable : Variable<TValue>, new() => AddVariable(new TVariable { Key = key, Value = value });

    public bool GetBooleanVariable(string key) => Typed<BooleanVariable>(key, "Boolean")?.value ?? false;

    public int GetIntegerVariable(string key) => Typed<IntegerVariable>(key, "Integer")?.value ?? 0;

    public float GetFloatVariable(string key) => Typed<FloatVariable>(key, "Float")?.value ?? 0f;

    public string GetStringVariable(string key) => Typed<StringVariable>(key, "String")?.value ?? string.Empty;

    public Vector3 GetVector3Variable(string key) => Typed<Vector3Variable>(key, "Vector3")?.value ?? Vector3.Zero;

    public void SetBooleanVariable(string key, bool value)
    {
        if (Typed<BooleanVariable>(key, "Boolean") is { } v)
        {
            v.value = value;
        }
    }

    public void SetIntegerVariable(string key, int value)
    {
        if (Typed<IntegerVariable>(key, "Integer") is { } v)
        {
            v.value = value;
        }
    }

    public void SetFloatVariable(string key, float value)
    {
        if (Typed<FloatVariable>(key, "Float") is { } v)
        {
            v.value = value;
        }
    }

    public void SetStringVariable(string key, string value)
    {
        if (Typed<StringVariable>(key, "String") is { } v)
        {
            v.value = value ?? string.Empty;
        }
    }

    public void SetVector3Variable(string key, Vector3 value)
    {
        if (Typed<Vector3Variable>(key, "Vector3") is { } v)
        {
            v.value = value;
        }
    }

    private T? Typed<T>(string key, string kind)
        where T : Variable
    {
        var v = GetVariable(key);
        if (v is T typed)
        {
            return typed;
        }

        Log.Warning(v is null
            ? $"Flowchart '{Name}': no variable '{key}'."
            : $"Flowchart '{Name}': variable '{key}' is {v.TypeName}, not {kind}.");
        return null;
    }

    // ----- building and binding -----

    /// <summary>Marks the blocks, commands or variables as changed: settings are bound again before the next block runs.</summary>
    public void MarkStructureChanged()
    {
        _bound = false;
        AttachParts();
    }

    protected internal override void OnDeserialized()
    {
        AttachParts();
        _bound = false;
    }

    protected internal override void OnCreate()
    {
        AttachParts();
        foreach (var v in variables)
        {
            v?.CaptureInitial();
        }

        EnsureBound();
        if (_bindIssues is { Count: > 0 })
        {
            foreach (var issue in _bindIssues)
            {
                Log.Warning(issue.ToString());
            }
        }
    }

    protected internal override void OnDisable() => StopAllBlocks();

    /// <summary>Puts commands and event handlers on this object (those read from a file arrive detached) and links everything back to its block.</summary>
    private void AttachParts()
    {
        if (SceneObject is null)
        {
            return;
        }

        foreach (var v in variables)
        {
            if (v is not null)
            {
                v.Owner = this;
            }
        }

        foreach (var b in blocks)
        {
            if (b is null)
            {
                continue;
            }

            b.Flowchart = this;
            if (_sourceFile.Length == 0 && b.sourceFile.Length > 0)
            {
                _sourceFile = b.sourceFile;
            }

            if (b.eventHandler is { } handler)
            {
                FlowchartParts.Attach(this, handler);
                handler.block = b;
            }

            for (var i = 0; i < b.commands.Count; i++)
            {
                var c = b.commands[i];
                if (c is null)
                {
                    continue;
                }

                FlowchartParts.Attach(this, c);
                c.block = b;
                c.index = i;
            }
        }
    }

    /// <summary>Binds every setting of every command (runs before a block starts after a change).</summary>
    internal void EnsureBound()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        AttachParts();
        _bindIssues = [];
        Bind(new CommandCheck(this, FileForMessages, _bindIssues));
    }

    internal string FileForMessages => _sourceFile.Length > 0 ? _sourceFile : SceneObject is null ? "(code)" : SceneObject.Scene?.Name ?? "(code)";

    private void Bind(CommandCheck check)
    {
        foreach (var b in blocks)
        {
            if (b is null)
            {
                continue;
            }

            check.Block = b;
            check.Command = null;
            if (b.eventHandler is { } handler)
            {
                BindSettings(handler, check);
            }

            for (var i = 0; i < b.commands.Count; i++)
            {
                var c = b.commands[i];
                if (c is null || c.IsDestroyed)
                {
                    continue;
                }

                c.block = b;
                c.index = i;
                c.hasExecutingUpdate = Command.OverridesExecutingUpdate(c.GetType());
                check.Command = c;
                BindSettings(c, check);
                c.OnSettingsBound(check);
            }

            check.Command = null;
            ConditionStructure.Build(b, check);
        }

        check.Block = null;
    }

    private void BindSettings(object target, CommandCheck check)
    {
        foreach (var field in SettingFields(target.GetType()))
        {
            var value = field.GetValue(target);
            switch (value)
            {
                case ValueOrVariable setting:
                    if (setting.Bind(this) is { } problem)
                    {
                        check.Error($"{field.Name}: {problem}");
                    }

                    break;
                case Variable variable when variable.Owner is null || variable.Owner.IsDestroyed:
                    // A reference read from a file (or copied with the object) is re-bound by key.
                    var own = GetVariable(variable.Key);
                    if (own is null)
                    {
                        check.Error($"{field.Name}: variable '{variable.Key}' not found");
                    }
                    else if (!field.FieldType.IsInstanceOfType(own))
                    {
                        check.Error($"{field.Name}: variable '{variable.Key}' is {own.TypeName}, expected {VariableTypes.NameOf(field.FieldType)}");
                    }
                    else
                    {
                        field.SetValue(target, own);
                    }

                    break;
            }
        }
    }

    private static FieldInfo[] SettingFields(Type type) => s_settingFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Behaviour); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(ValueOrVariable).IsAssignableFrom(f.FieldType) || typeof(Variable).IsAssignableFrom(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });

    // ----- validation -----

    /// <summary>
    /// Checks the flowchart as a level author would want before shipping: unknown command classes,
    /// settings naming missing variables or variables of the wrong kind, jump indices outside their
    /// block, labels and blocks named but missing, unbalanced If/Else/End, duplicate names, and what
    /// each command checks of its own settings (or, when it checks nothing, what its editor summary
    /// calls an error). Each problem names the file, block and command index.
    /// </summary>
    public IReadOnlyList<FlowchartIssue> Validate(string? file = null)
    {
        var issues = new List<FlowchartIssue>();
        var check = new CommandCheck(this, file ?? FileForMessages, issues);
        AttachParts();
        _bound = true;
        Bind(check);
        _bindIssues = null;

        var seenBlocks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in blocks)
        {
            if (b is null)
            {
                continue;
            }

            check.Block = b;
            check.Command = null;
            if (b.name.Length == 0)
            {
                check.Error("a block has no name");
            }
            else if (!seenBlocks.Add(b.name))
            {
                check.Error($"two blocks are named '{b.name}'");
            }

            var labels = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < b.commands.Count; i++)
            {
                var c = b.commands[i];
                if (c is null)
                {
                    check.Command = null;
                    check.Error($"command {i} is missing");
                    continue;
                }

                check.Command = c;
                if (c is Label label && !labels.Add(label.key))
                {
                    check.Error($"two labels are named '{label.key}'");
                }

                var before = issues.Count;
                try
                {
                    c.Validate(check);
                }
                catch (Exception e)
                {
                    check.Error($"check failed: {e.Message}");
                }

                // The editor summary already says when a command lacks what it needs ("Error: No
                // sound clip selected"); a command whose own check was silent reports it here.
                if (issues.Count == before && SummaryError(c) is { } summary)
                {
                    check.Error(summary);
                }
            }
        }

        check.Block = null;
        check.Command = null;
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in variables)
        {
            if (v is null)
            {
                continue;
            }

            if (v.key.Length == 0)
            {
                check.Error("a variable has no key");
            }
            else if (!seenKeys.Add(v.key))
            {
                check.Error($"two variables have the key '{v.key}'");
            }
        }

        return issues;
    }

    private static string? SummaryError(Command command)
    {
        const string Marker = "Error: ";
        string summary;
        try
        {
            summary = command.GetSummary();
        }
        catch (Exception e)
        {
            return $"summary failed: {e.Message}";
        }

        return summary.StartsWith(Marker, StringComparison.Ordinal) ? summary[Marker.Length..] : null;
    }
}
