namespace KnottyDays.Platform.Tweening;

/// <summary>What a tween does when it reaches its end. Stored by number in level files.</summary>
public enum LoopType
{
    /// <summary>Stop at the end and report completion.</summary>
    none = 0,

    /// <summary>Jump back to the start and run again, forever.</summary>
    loop = 1,

    /// <summary>Run back and forth between start and end, forever.</summary>
    pingPong = 2,
}
