namespace KnottyDays.Platform.Flowcharts;

/// <summary>
/// What Save Variable and Load Variable share: the variable they store or read (<c>{ var: Name }</c>),
/// which must be of a kind the settings store holds (Boolean, Integer, Float or String), checked when
/// the level loads rather than when the command runs.
/// </summary>
public abstract class StoredVariableCommand : Command
{
    public Variable? variable;

    // The words of the load-time messages: "no variable to save", "... cannot be saved".
    private readonly string _verb;
    private readonly string _done;

    private protected StoredVariableCommand(string verb, string done) => (_verb, _done) = (verb, done);

    protected internal override void OnSettingsBound(CommandCheck check)
    {
        if (variable is null)
        {
            check.Error($"no variable to {_verb}");
        }
        else if (variable is not (BooleanVariable or IntegerVariable or FloatVariable or StringVariable))
        {
            check.Error($"a {variable.TypeName} variable cannot be {_done}");
        }
    }

    public override string GetSummary() => variable is null ? "Error: No variable selected" : variable.Key;
}
