/*
 * Execute either warns or calls Read, and continues the block in both cases, so a wrong setting
 * never stops it. Read and Validate pair each property with the same variable type and must be
 * changed together.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>
/// Reads the display's width or height in pixels into an Integer variable, or its height divided by
/// its width into a Float variable (1.7777778 on a 1080 x 1920 portrait display). The properties are
/// read-only: <see cref="GetSet.Set"/> only warns.
/// </summary>
[CommandInfo("Screen", "ScreenProperty", "获取Screen类的一些特性")]
public sealed class ScreenProperty : Command
{
    [Tooltip("Get reads; Set only warns (the screen is read-only)")]
    public GetSet getOrSet = GetSet.Get;

    [Tooltip("Width, Hight (pixels) or WidthHightRatio (height / width)")]
    public Property property = Property.Width;

    [Tooltip("An Integer variable for Width and Hight, a Float variable for WidthHightRatio")]
    public Variable? inOutVar;

    public override void Execute()
    {
        if (getOrSet == GetSet.Set)
        {
            Log.Warning(property switch
            {
                Property.Width => "Cannot Set Screen.width, it is read only",
                Property.Hight => "Cannot Set Screen.height, it is read only",
                _ => "Cannot Set Screen.widthHightRatio, it is read only",
            });
        }
        else
        {
            Read();
        }

        Continue();
    }

    private void Read()
    {
        // Each case also tests the variable's type: with a missing or mismatched variable no case
        // applies, and nothing is written or logged.
        switch (property)
        {
            case Property.Width when inOutVar is IntegerVariable i:
                i.value = Display.Width;
                break;
            case Property.Hight when inOutVar is IntegerVariable i:
                i.value = Display.Height;
                break;
            case Property.WidthHightRatio when inOutVar is FloatVariable f:
                // The cast forces a float division; with whole numbers 1920 / 1080 would give 1.
                f.value = Display.Height / (float)Display.Width; // the engine's display is never empty
                break;
        }
    }

    /// <summary>
    /// Accepts either variable type whatever the property is, so a mismatch shows up only in
    /// Validate.
    /// </summary>
    public override string GetSummary() =>
        inOutVar is not (IntegerVariable or FloatVariable) ? "Error: no variable set to push or pull data to or from" : getOrSet + " " + property;

    protected override void Validate(CommandCheck check)
    {
        var wanted = property == Property.WidthHightRatio ? "Float" : "Integer";
        // Only Get is checked, because Set never touches the variable. A missing variable fails
        // the type test as well and is reported the same way.
        if (getOrSet == GetSet.Get && (property == Property.WidthHightRatio ? inOutVar is not FloatVariable : inOutVar is not IntegerVariable))
        {
            check.Error($"inOutVar: {property} needs an {wanted} variable");
        }
    }
}
