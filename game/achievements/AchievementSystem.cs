namespace KnottyDays.Game;

/// <summary>Achievement cards won by clearing levels.</summary>
public sealed class AchievementSystem : IGameSystem
{
    /// <summary>The card views, in card order; a new list at every <see cref="Init"/>.</summary>
    public List<CardEvent> CardEvents { get; private set; } = [];

    public override void Init()
    {
        base.Init();
        CardEvents = [];
    }

    public void UpdateCardInfo(int id) => KnottyDays.Platform.Diagnostics.Log.Info($"Card {id} unlocked.");
}
