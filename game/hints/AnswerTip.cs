using System.Globalization;
namespace KnottyDays.Game;

/// <summary>One answer hint: a picture that shows the solution of a level, with a localized caption (key: the decimal <see cref="Id"/>).</summary>
public sealed class AnswerTip
{
    public int Id;

    /// <summary>Id of the level the hint belongs to.</summary>
    public int Level;

    /// <summary>Sprite name of the answer picture.</summary>
    public string TipImg = string.Empty;

    /// <summary>Atlas of the picture, under "Atlas/".</summary>
    public string AtlasPath = string.Empty;

    /// <summary>The hint is open.</summary>
    public bool UnLock;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id: {0}, Level: {1}, TipImg: {2},AtlasPath: {3}, UnLock:{4}", Id, Level, TipImg, AtlasPath, UnLock);
}
