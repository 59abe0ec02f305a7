namespace KnottyDays.Platform.Flowcharts;

/// <summary>Who receives a Send Message.</summary>
public enum MessageTarget
{
    /// <summary>Message Received handlers of the sending flowchart.</summary>
    SameFlowchart,

    /// <summary>Message Received handlers of every active flowchart.</summary>
    AllFlowcharts,
}
