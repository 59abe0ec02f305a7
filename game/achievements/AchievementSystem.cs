namespace KnottyDays.Game;

/// <summary>Achievement cards won by clearing levels.</summary>
public sealed class AchievementSystem : IGameSystem
{
    /// <summary>How many times <see cref="Init"/> ran (it must run once, after the start-up delay).</summary>
    public int InitCount { get; private set; }

    public List<CardEvent> CardEvents { get; } = [];

    public override void Init()
    {
        base.Init();
        InitCount++;
    }

    public void UpdateCardInfo(int id) => KnottyDays.Platform.Diagnostics.Log.Info($"Card {id} unlocked.");
}
