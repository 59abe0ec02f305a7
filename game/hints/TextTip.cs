using System.Globalization;
namespace KnottyDays.Game;

/// <summary>One text hint: a localized sentence for a level (key: "t" followed by the decimal <see cref="Id"/>).</summary>
public sealed class TextTip
{
    public int Id;

    /// <summary>Id of the level the hint belongs to.</summary>
    public int Level;

    /// <summary>The hint is open.</summary>
    public bool UnLock;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Id: {0}, Level: {1}, UnLock:{2}", Id, Level, UnLock);
}
