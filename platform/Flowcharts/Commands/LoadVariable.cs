/*
 * Restores a variable from the settings store under the key that SaveProfile builds, so the
 * profile current at the time of the run decides which value is found. The base class supplies the
 * variable, and the block goes on whether or not anything was read.
 */
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Reads a variable back from the settings store (a missing key leaves it unchanged).</summary>
[CommandInfo("Variable", "Load Variable", "Reads a variable stored by Save Variable (save profile + \"_\" + the variable's key); when nothing is stored the variable keeps its value.")]
[ButtonColor(253, 253, 150)]
public sealed class LoadVariable() : StoredVariableCommand("load", "loaded")
{
    public override void Execute()
    {
        if (variable is not null)
        {
            var store = SettingsStore.Current;
            var key = SaveProfile.KeyFor(variable.Key);
            if (store.HasKey(key))
            {
                // A value stored as another kind reads as the default given, so the variable keeps its value.
                switch (variable)
                {
                    case BooleanVariable b:
                        // Booleans are kept as integers: 1 or 0 is the fallback for the current
                        // value, and any stored number but 0 reads as true.
                        b.value = store.GetInt(key, b.value ? 1 : 0) != 0;
                        break;
                    case IntegerVariable i:
                        i.value = store.GetInt(key, i.value);
                        break;
                    case FloatVariable f:
                        f.value = store.GetFloat(key, f.value);
                        break;
                    case StringVariable s:
                        s.value = store.GetString(key, s.value);
                        break;
                    // Reached only when the key exists; an unsupported kind with nothing stored
                    // passes without a warning.
                    default:
                        Log.Warning($"Flowchart '{GetFlowchart()?.Name}': Load Variable cannot read the {variable.TypeName} variable '{variable.Key}'.");
                        break;
                }
            }
        }

        Continue();
    }
}
