namespace KnottyDays.Game;

/// <summary>The game's SDK facade: advertising and analytics. The facade's hooks call it without waiting.</summary>
public sealed class OvSdk : ComponentSingleton<OvSdk>
{
    /// <summary>Every call the game made, in order (the desktop ad service shows them; tests read them).</summary>
    public List<string> Calls { get; } = [];

    public void ShowIntertertalAd() => Calls.Add(nameof(ShowIntertertalAd));

    public void ShowBannerAd() => Calls.Add(nameof(ShowBannerAd));

    public void HideBannerAd() => Calls.Add(nameof(HideBannerAd));

    public void LoadCubeAd() => Calls.Add(nameof(LoadCubeAd));

    public void ShowCubeAd() => Calls.Add(nameof(ShowCubeAd));

    public void HideCubeAd() => Calls.Add(nameof(HideCubeAd));

    public void OnWatchAd_ByGetTextTipBtn() => Calls.Add(nameof(OnWatchAd_ByGetTextTipBtn));

    public void OnWatchAd_ByGetAnswerTipBtn() => Calls.Add(nameof(OnWatchAd_ByGetAnswerTipBtn));
}
