using System.Globalization;

namespace KnottyDays.Game;

/// <summary>
/// One level of the game: what its scene looks like and how far the player got. The field names are
/// the JSON keys of "Jsons/Level" and "Level.json".
/// </summary>
public sealed class Level
{
    public int Id;
    public string Name = string.Empty;
    public string KeySprites = string.Empty;
    public bool UsedUnLockNewLv;
    public bool Pass;
    public int SizeType;
    public int InitScreen;
    public bool NeedTime;
    public bool UnLock;

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Id: {0}, Name: {1},KeySprites: {2},UsedUnLockNewLv: {3},Pass:{4},SizeType: {5},InitScreen: {6},NeedTime:{7}, UnLock:{8}",
        Id,
        Name,
        KeySprites,
        UsedUnLockNewLv ? "True" : "False",
        Pass ? "True" : "False",
        SizeType,
        InitScreen,
        NeedTime ? "True" : "False",
        UnLock ? "True" : "False");
}
