using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// The save profile of the running game: saved flowchart variables are stored in the settings store
/// under profile + "_" + the variable's key. Empty unless a script sets one, so the key of a
/// variable "Volume" is "_Volume".
/// </summary>
public static class SaveProfile
{
    private sealed class State
    {
        public string Profile = string.Empty;
    }

    public static string Current
    {
        get => Engine.HasCurrent ? Engine.Current.GetOrAddService(static _ => new State()).Profile : string.Empty;
        set => Engine.Current.GetOrAddService(static _ => new State()).Profile = value ?? string.Empty;
    }

    /// <summary>The settings-store key of a variable under the current profile.</summary>
    public static string KeyFor(string variableKey) => Current + "_" + variableKey;
}
