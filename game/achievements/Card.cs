using System.Globalization;

namespace KnottyDays.Game;

/// <summary>
/// One achievement card: its picture, background, star value and whether it has been won. The field
/// names are the JSON keys of "Jsons/Card" and "Card.json". <see cref="Path"/> is both the picture's
/// sprite name and the key a level script unlocks the card with.
/// </summary>
public sealed class Card
{
    /// <summary>The most stars a card can show (the card view has five star images).</summary>
    public const int MaxStars = 5;

    public int ID;

    /// <summary>Group number: consecutive cards with the same value share rows of the grid.</summary>
    public int Level;

    public string Path = string.Empty;

    /// <summary>Stars the card is worth, 0 to 5.</summary>
    public int Start;

    /// <summary>Background: the achievement atlas's sprite of this number; 1 keeps the card template's own.</summary>
    public int BG_Color;

    /// <summary>The atlas under "Atlas/" that holds the picture.</summary>
    public string AtlasPath = string.Empty;

    public bool UnLock;

    /// <summary>Stars the card counts for: its value held to what a card view can show (0 to 5).</summary>
    public int Stars => Math.Clamp(Start, 0, MaxStars);

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "ID: {0}, Level: {1}, Path: {2},Start: {3},BG_Color: {4},AtlasPath: {5},UnLock:{6}",
        ID,
        Level,
        Path,
        Start,
        BG_Color,
        AtlasPath,
        UnLock ? "True" : "False");
}
