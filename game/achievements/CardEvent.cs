using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>A card view of the achievement panel.</summary>
public sealed class CardEvent : Behaviour
{
}
