namespace KnottyDays.Game;

/// <summary>
/// The game's SDK facade: advertising and analytics. The facade's hooks call it without waiting.
/// </summary>
/// <remarks>
/// The hint buttons ask for a rewarded video of a <see cref="RewardType"/>; a video watched to the end
/// pays through <see cref="RewardAdResultCallBack"/>, which unlocks, saves and shows the hint. With the
/// test switch <see cref="OpenTestMode_RewardeAd"/> set, the buttons pay at once without a video.
/// </remarks>
public sealed class OvSdk : ComponentSingleton<OvSdk>
{
    /// <summary>What the rewarded video requested last pays for.</summary>
    public RewardType mcuRewardType;

    /// <summary>The ad switch: without it no ad is shown (and no rewarded video plays).</summary>
    public bool IsInitAd;

    /// <summary>Test switch: the hint buttons pay out at once, without an ad.</summary>
    public bool OpenTestMode_RewardeAd;

    /// <summary>Every call the game made, in order (the desktop ad service shows them; tests read them).</summary>
    public List<string> Calls { get; } = [];

    public void ShowIntertertalAd() => Calls.Add(nameof(ShowIntertertalAd));

    public void ShowBannerAd() => Calls.Add(nameof(ShowBannerAd));

    public void HideBannerAd() => Calls.Add(nameof(HideBannerAd));

    public void LoadCubeAd() => Calls.Add(nameof(LoadCubeAd));

    public void ShowCubeAd() => Calls.Add(nameof(ShowCubeAd));

    public void HideCubeAd() => Calls.Add(nameof(HideCubeAd));

    /// <summary>A rewarded video for the current level's text hint.</summary>
    public void OnWatchAd_ByGetTextTipBtn() => WatchRewardedVideo(RewardType.TextTip, nameof(OnWatchAd_ByGetTextTipBtn));

    /// <summary>A rewarded video for the current level's answer hints.</summary>
    public void OnWatchAd_ByGetAnswerTipBtn() => WatchRewardedVideo(RewardType.AnwserTip, nameof(OnWatchAd_ByGetAnswerTipBtn));

    /// <summary>A rewarded video of <paramref name="type"/> was watched to the end: unlock, save and show the hint.</summary>
    public void RewardAdResultCallBack(RewardType type)
    {
        var tips = TipMgr.Instance;
        var facade = GameFacade.Instance;
        if (tips is null || facade?.LevelSystem is not { Levels.Count: > 0 })
        {
            return;
        }

        var levelId = facade.GetCurrLevel().Id;
        if (type == RewardType.AnwserTip)
        {
            tips.UpdateAnwserTipInfo(levelId);
            tips.OnClickCheckAnwserTipBtn();
        }
        else
        {
            tips.UpdateTextTipInfo(levelId);
            tips.OnClickTipBtn(false);
            tips.ChangeTiShi_Bt();
        }
    }

    private void WatchRewardedVideo(RewardType type, string call)
    {
        Calls.Add(call);
        mcuRewardType = type;
        if (OpenTestMode_RewardeAd)
        {
            RewardAdResultCallBack(type);
        }

        // Without the test switch the video comes from the ad front, which is not part of this build
        // yet: nothing is paid (as with the ad switch off).
    }
}
