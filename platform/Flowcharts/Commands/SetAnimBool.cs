/*
 * Writes a Boolean into an animator parameter and goes on at once, without waiting for any
 * transition. Execute skips a missing animator or empty name silently, while Validate compares a
 * constant name with the parameters of the animator's controller.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Sets a Boolean parameter of an animator.</summary>
[CommandInfo("Animation", "Set Anim Bool", "Sets a Boolean parameter of an animator, which its transitions may test.")]
[ButtonColor(170, 204, 169)]
public sealed class SetAnimBool : Command
{
    public AnimatorData _animator = new();

    public StringData _parameterName = new();

    public BooleanData value = new(false);

    public override void Execute()
    {
        var animator = _animator.Value;
        if (animator && !string.IsNullOrEmpty(_parameterName.Value))
        {
            animator!.SetBool(_parameterName.Value, value.Value);
        }

        Continue();
    }

    /// <summary>A parameter the animator's file does not declare drives no transition.</summary>
    protected internal override void Validate(CommandCheck check)
    {
        // The check needs a constant, non-empty name and a loaded controller; when one of these is
        // absent nothing is reported, since there is nothing to compare.
        if (!_parameterName.HasVariableKey && _animator.Value?.RuntimeController is { } controller && !string.IsNullOrEmpty(_parameterName.Value)
            && !controller.Parameters.ContainsKey(_parameterName.Value))
        {
            check.Error($"the animator '{_animator.Value.Name}' ({_animator.Value.Controller}) has no parameter '{_parameterName.Value}'");
        }
    }

    public override string GetSummary()
    {
        var animator = _animator.Value;
        if (!animator && !_animator.HasVariableKey)
        {
            return "Error: No animator selected";
        }

        // Gives, for example, "Hero: Walking = true"; an animator taken from an unresolved
        // variable is shown by that variable's key.
        return (animator ? animator!.Name : _animator.VariableKey) + ": " + _parameterName + " = " + value;
    }
}
