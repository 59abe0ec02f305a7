namespace KnottyDays.Game;

/// <summary>The kind a slot-machine symbol shows; a reel's stop steps One → Three → Two → One.</summary>
public enum TxType
{
    Null = 0,
    One = 1,
    Two = 2,
    Three = 3,
    All = 4,
}
