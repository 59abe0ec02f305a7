namespace KnottyDays.Platform.Flowcharts;

/// <summary>Plays a state of an animator.</summary>
[CommandInfo("Animation", "Play Anim State", "Plays the named state of an animator from the start (or from a normalized time).")]
[ButtonColor(170, 204, 169)]
public sealed class PlayAnimState : Command
{
    public AnimatorData _animator = new();

    public StringData _stateName = new();

    /// <summary>Layer of the state; -1 finds the first layer that has it.</summary>
    public IntegerData _layer = new(-1);

    /// <summary>Where in the state to start, 0 to 1.</summary>
    public FloatData _time = new(0f);

    public override void Execute()
    {
        var animator = _animator.Value;
        if (animator && !string.IsNullOrEmpty(_stateName.Value))
        {
            animator!.Play(_stateName.Value, _layer.Value, _time.Value);
        }

        Continue();
    }

    /// <summary>A state name the animator's file lacks plays nothing (only a warning at run time).</summary>
    protected internal override void Validate(CommandCheck check)
    {
        if (!_stateName.HasVariableKey && _animator.Value?.RuntimeController is { } controller && !string.IsNullOrEmpty(_stateName.Value)
            && !(_layer.Value < 0 ? controller.HasState(_stateName.Value) : _animator.Value.HasState(_layer.Value, _stateName.Value)))
        {
            check.Error($"the animator '{_animator.Value.Name}' ({_animator.Value.Controller}) has no state '{_stateName.Value}'" + (_layer.Value >= 0 ? $" on layer {_layer.Value}" : string.Empty));
        }
    }

    public override string GetSummary()
    {
        var animator = _animator.Value;
        if (!animator && !_animator.HasVariableKey)
        {
            return "Error: No animator selected";
        }

        return (animator ? animator!.Name : _animator.VariableKey) + " (" + _stateName + ")";
    }
}
