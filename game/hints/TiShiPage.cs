namespace KnottyDays.Game;

/// <summary>The page of the hint panel a player sees on top.</summary>
public enum TiShiPage
{
    None,
    Offer,
    Text,
    Answer,
}
