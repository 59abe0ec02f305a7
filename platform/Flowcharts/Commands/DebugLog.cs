/*
 * Logs a text at the chosen level when the block reaches it, then goes on at once.
 */
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>Writes a line to the game's log.</summary>
[CommandInfo("Scripting", "Debug Log", "Writes a message to the game's log as information, a warning or an error; {$Name} in the text is replaced by the variable's value.")]
[ButtonColor(235, 191, 217)]
public sealed class DebugLog : Command
{
    public LogLevel logType = LogLevel.Info;

    public StringData logMessage = new();

    public override void Execute()
    {
        // Placeholders are filled on each run, so the line shows the variables' values at that
        // moment, not those at load.
        var text = FlowchartText.Substitute(GetFlowchart(), logMessage.Value);
        Log.Write(logType, text);
        Continue();
    }

    public override string GetSummary() => logMessage.ToString();
}
