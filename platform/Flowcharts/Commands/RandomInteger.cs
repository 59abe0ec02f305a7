/*
 * Draws a whole number with both bounds read at run time, sorts them if they are reversed, and
 * adapts the inclusive range to a generator whose upper bound is excluded.
 */
using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Stores a random whole number from a range (both ends included) in an Integer variable.</summary>
[CommandInfo("Variable", "Random Integer", "Stores a random whole number between the minimum and the maximum, both included, in an Integer variable.")]
[ButtonColor(253, 253, 150)]
public sealed class RandomInteger : Command
{
    public IntegerVariable? variable;

    public IntegerData minValue = new(0);

    public IntegerData maxValue = new(10);

    public override void Execute()
    {
        if (variable is not null)
        {
            var lo = minValue.Value;
            var hi = maxValue.Value;
            if (hi < lo)
            {
                (lo, hi) = (hi, lo);
            }

            // Bounds 1 and 6 become Range(1, 7), which can give 6. At int.MaxValue the addition
            // would wrap round to the smallest integer, so the bound is passed unchanged.
            variable.value = hi == int.MaxValue ? GameRandom.Range(lo, hi) : GameRandom.Range(lo, hi + 1);
        }

        Continue();
    }

    protected internal override void OnSettingsBound(CommandCheck check)
    {
        if (variable is null)
        {
            check.Error("no Integer variable to store into");
        }
    }

    public override string GetSummary() => variable is null ? "Error: No variable selected" : $"{variable.Key} = {minValue}..{maxValue}";
}
