namespace KnottyDays.Game;

/// <summary>What a coached step needs in the player's hand before the hand shows it.</summary>
public enum TeachingHandState
{
    /// <summary>Shown whatever the player holds.</summary>
    Any = 0,

    /// <summary>Shown only while no item is lifted from the bar (so "lift it" is not shown again once it is lifted).</summary>
    Empty = 1,

    /// <summary>Shown only while an item is lifted (so "now tap where it goes" follows "lift it").</summary>
    Holding = 2,
}
