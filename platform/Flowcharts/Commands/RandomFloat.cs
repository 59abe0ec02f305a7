/*
 * Draws a float between two bounds that may be constants or variables, and writes it to the chosen
 * variable. The bounds are read anew on each run and passed on in the given order, without
 * sorting.
 */
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stores a random number from a range in a Float variable.</summary>
[CommandInfo("Variable", "Random Float", "Stores a random number between the minimum and the maximum in a Float variable.")]
[ButtonColor(253, 253, 150)]
public sealed class RandomFloat : Command
{
    public FloatVariable? variable;

    public FloatData minValue = new(0f);

    public FloatData maxValue = new(1f);

    public override void Execute()
    {
        if (variable is not null)
        {
            variable.value = GameRandom.Range(minValue.Value, maxValue.Value);
        }

        Continue();
    }

    protected internal override void OnSettingsBound(CommandCheck check)
    {
        // Reports the missing variable at binding time, because Execute passes over it silently.
        if (variable is null)
        {
            check.Error("no Float variable to store into");
        }
    }

    public override string GetSummary() => variable is null ? "Error: No variable selected" : $"{variable.Key} = {minValue}..{maxValue}";
}
