
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block when a Send Message command (or game code) sends its message.</summary>
[EventHandlerInfo("Scene", "Message Received", "The block runs when a Send Message command sends this message.")]
public sealed class MessageReceived : BlockEventHandler
{
    /// <summary>The message listened for (exact match).</summary>
    public string message = string.Empty;

    public void OnMessage(string text)
    {
        if (string.Equals(text, message, StringComparison.Ordinal))
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() => message.Length == 0 ? "Error: No message specified" : message;
}
