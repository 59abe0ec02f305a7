/*
 * Writes a variable to the settings store under the key that SaveProfile builds for the current
 * profile, then asks the scheduler for a save. The kinds and their stored forms must stay in step
 * with LoadVariable, which reads them back.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stores a Boolean, Integer, Float or String variable in the settings store.</summary>
[CommandInfo("Variable", "Save Variable", "Stores the value of a Boolean, Integer, Float or String variable in the settings store under the save profile + \"_\" + the variable's key, where Load Variable finds it, also after a restart.")]
[ButtonColor(253, 253, 150)]
public sealed class SaveVariable() : StoredVariableCommand("save", "saved")
{
    public override void Execute()
    {
        if (variable is not null)
        {
            var store = SettingsStore.Current;
            var key = SaveProfile.KeyFor(variable.Key);
            switch (variable)
            {
                case BooleanVariable b:
                    // Stored as the integer 1 or 0, the form Load Variable turns back into a
                    // Boolean.
                    store.SetInt(key, b.value ? 1 : 0);
                    break;
                case IntegerVariable i:
                    store.SetInt(key, i.value);
                    break;
                case FloatVariable f:
                    store.SetFloat(key, f.value);
                    break;
                case StringVariable s:
                    store.SetString(key, s.value);
                    break;
                default:
                    Log.Warning($"Flowchart '{GetFlowchart()?.Name}': Save Variable cannot store the {variable.TypeName} variable '{variable.Key}'.");
                    break;
            }

            // The command asks for a save through the scheduler instead of saving the store
            // itself; the request is made even after the warning above.
            SettingsSaveScheduler.Current.Request();
        }

        Continue();
    }
}
