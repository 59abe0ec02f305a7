namespace KnottyDays.Game.Tests.minigames;

/// <summary>The slot machine of day 5 (fronts start on Two, One, Three), headless at 60 frames a second.</summary>
public sealed class LaoHuJiTests : IDisposable
{
    private readonly MiniGameLevel day = new("Level5");

    public void Dispose() => day.Dispose();

    private LaoHuJiComponent Machine => day.Get<LaoHuJiComponent>("LaoHuJi");

    private TxType[] Fronts => [Machine.row1List[0].CurrTxType, Machine.row2List[0].CurrTxType, Machine.row3List[0].CurrTxType];

    /// <summary>Taps a reel and waits until its three symbols are back at rest (3 s spin and the way home).</summary>
    private void Spin(int reel)
    {
        day.Tap($"Reel{reel}Tap");
        day.Host.RunFor(5);
    }

    [Theory]
    [InlineData(new[] { 2, 1, 1, 3 }, new[] { TxType.Three, TxType.Three, TxType.Three }, "win-Level5-null")] // middle once, left twice
    [InlineData(new[] { 3, 2, 2 }, new[] { TxType.Two, TxType.Two, TxType.Two }, "lose-Level5_lose-null")]
    [InlineData(new[] { 1 }, new[] { TxType.One, TxType.One, TxType.Three }, null)]
    [InlineData(new[] { 1, 1, 1 }, new[] { TxType.Two, TxType.One, TxType.Three }, null)] // three taps: back where it began
    public void Each_stop_steps_the_reel_and_matching_fronts_decide_once(int[] taps, TxType[] fronts, string? outcome)
    {
        foreach (var reel in taps.Take(3))
        {
            Spin(reel);
        }

        day.Host.RunFor(2);
        Assert.Equal(outcome is null ? [] : [outcome], day.Outcome.Reports);
        if (taps.Length > 3)
        {
            // After the result the reels still turn but report nothing more.
            Spin(taps[3]);
            day.Host.RunFor(2);
            Assert.Single(day.Outcome.Reports);
            return;
        }

        Assert.Equal(fronts, Fronts);
        Assert.All(Machine.TuXings, s => Assert.Equal(s.OriPositon.Y, s.Transform.LocalPosition.Y, 0.01f));
    }

    [Fact]
    public void The_coin_spins_every_reel_and_always_loses_once()
    {
        Spin(2); // (Two, Three, Three): one more stop on the left would win, but the coin comes first
        day.Tap("Coin");
        var lever = day.Find("LaoHuJi/LeverMount").Transform;
        day.Host.RunFor(0.3);
        Assert.InRange(lever.LocalEulerAngles.Z, -44f, -35f); // pulled down by its animation (-43 degrees)...
        day.Host.RunFor(0.5);
        Assert.Equal(0f, lever.LocalEulerAngles.Z, 0.5f); // ...and back up
        day.Host.RunFor(5.2);
        Assert.True(Machine.IsTouBi);
        Assert.Equal(["lose-Level5_lose-null"], day.Outcome.Reports);
        Assert.All([Machine.row1List[0], Machine.row2List[0], Machine.row3List[0]], s => Assert.Equal(0f, s.Transform.LocalPosition.Y, 0.01f));
        Spin(1);
        Assert.Single(day.Outcome.Reports);
    }
}
