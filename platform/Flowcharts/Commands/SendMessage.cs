/*
 * Delivers a message to the sender's own flowchart or to each one FindObjectsOfType returns, then
 * goes on. An empty message is skipped without a log entry.
 */
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts the blocks whose Message Received handler listens for a message.</summary>
[CommandInfo("Flow", "Send Message", "Sends a message: every block whose Message Received handler listens for it starts, in this flowchart or in all active flowcharts.")]
public sealed class SendMessage : Command
{
    public MessageTarget messageTarget = MessageTarget.SameFlowchart;

    public StringData _message = new();

    public override void Execute()
    {
        // Read once before delivery, so every receiver gets the same text even if a block started
        // by it changes the variable behind it.
        var message = _message.Value;
        if (!string.IsNullOrEmpty(message))
        {
            if (messageTarget == MessageTarget.SameFlowchart)
            {
                GetFlowchart()?.ReceiveMessage(message);
            }
            else
            {
                foreach (var flowchart in FindObjectsOfType<Flowchart>())
                {
                    flowchart.ReceiveMessage(message);
                }
            }
        }

        Continue();
    }

    public override string GetSummary() => string.IsNullOrEmpty(_message.Value) && !_message.HasVariableKey ? "Error: No message specified" : _message.ToString();
}
