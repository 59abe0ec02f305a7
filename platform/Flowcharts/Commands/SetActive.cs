/*
 * Switches a scene object on or off, with both the object and the state resolvable from variables
 * at run time. Without a target it does nothing and goes on.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Activates or deactivates a scene object.</summary>
[CommandInfo("Scripting", "Set Active", "Activates or deactivates a scene object.")]
[ButtonColor(235, 191, 217)]
public sealed class SetActive : Command
{
    public SceneObjectData _targetGameObject = new();

    public BooleanData activeState = new(false);

    public override void Execute()
    {
        var target = _targetGameObject.Value;
        if (target)
        {
            target!.SetActive(activeState.Value);
        }

        Continue();
    }

    public override string GetSummary()
    {
        var target = _targetGameObject.Value;
        if (!target && !_targetGameObject.HasVariableKey)
        {
            return "Error: No game object selected";
        }

        // An unresolved target is shown by its variable's key, so a summary reads like "Door =
        // false" or "doorVar = isOpen".
        var name = target ? target!.Name : _targetGameObject.VariableKey;
        return name + " = " + (activeState.HasVariableKey ? activeState.VariableKey : activeState.Value ? "true" : "false");
    }
}
