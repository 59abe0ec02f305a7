namespace KnottyDays.Game;

/// <summary>What a rewarded video pays for.</summary>
public enum RewardType
{
    TextTip = 0,
    AnwserTip = 1,
}
