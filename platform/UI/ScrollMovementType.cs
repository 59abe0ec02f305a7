namespace KnottyDays.Platform.UI;

/// <summary>What a scroll area does at the ends of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an end and springs back when released.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}
