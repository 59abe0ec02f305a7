namespace KnottyDays.Platform.Flowcharts;

/// <summary>What a Call command does with its own block.</summary>
public enum CallMode
{
    /// <summary>Stop this block, then start the other.</summary>
    Stop,

    /// <summary>Start the other block and go on with this one at once.</summary>
    Continue,

    /// <summary>Start the other block and go on when it has finished.</summary>
    WaitUntilFinished,
}
