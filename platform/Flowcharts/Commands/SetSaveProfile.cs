namespace KnottyDays.Platform.Flowcharts;

/// <summary>Chooses the save profile used by Save Variable and Load Variable.</summary>
[CommandInfo("Variable", "Set Save Profile", "Chooses the save profile: later Save Variable and Load Variable commands use the key profile + \"_\" + variable key.")]
[ButtonColor(253, 253, 150)]
public sealed class SetSaveProfile : Command
{
    public string saveProfileName = string.Empty;

    public override void Execute()
    {
        SaveProfile.Current = saveProfileName;
        Continue();
    }

    public override string GetSummary() => saveProfileName;
}
