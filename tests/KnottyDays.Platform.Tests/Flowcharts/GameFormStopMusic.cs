using KnottyDays.Platform.Flowcharts;

namespace KnottyDays.Platform.Tests.Flowcharts.GameForms;

/// <summary>A game's own form of a runtime command: files naming "StopMusic" get this one, not the engine's.</summary>
public sealed class StopMusic : Command
{
    public string note = string.Empty;

    public override void Execute() => Continue();
}
