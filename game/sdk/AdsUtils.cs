using Orvo;

namespace KnottyDays.Game;

/// <summary>
/// The rewarded-video exchange for a caller: tells the player in a dialog why no video can be shown,
/// else shows one and passes its outcome (true when watched to the end) to the caller at most once.
/// </summary>
public sealed class AdsUtils : OVSingleton<AdsUtils>
{
    private bool m_IsInit;
    private string m_NoPermission = string.Empty;
    private string m_NoReady = string.Empty;
    private string m_CloseBtn = string.Empty;
    private OVEventHandler? m_Handler;

    /// <summary>The texts (close button, no video, no permission) for a language code of <see cref="EXHelpUtils"/>.</summary>
    public static (string Close, string NoReady, string NoPermission) Texts(string languageCode) => languageCode switch
    {
        "zh-cn" => ("关闭", "视频广告未填充！请稍后再试或检查网络。", "没有权限，无法获得广告！"),
        "zh-hk" => ("關閉", "視頻廣告未填充！請稍後再試或檢查網絡.", "沒有權限，無法獲得廣告!"),
        "jp" => ("とじる", "CMはまだ準備中です！もう一度試して、ネットワークの状態をチェックしてください。", "アクセスできません"),
        "ko" => ("닫기", "리워드드 비디오 없음! 인터넷 연결을 확인하거나 나중에 다시 시도하십시오.", "권한이 없어 광고를 받을 수 없습니다!"),
        _ => ("Close", "No RewardedVideo! Please try again later or check the network.", "No Permission!"),
    };

    public void ShowRewardedVideo(OVEventHandler handler)
    {
        Init();
        if (!EXADSManager.AdsIsPermission(EXADSManager.RewardedvideoAdsID))
        {
            OVDialogManager.SP.ShowDialogClose(string.Empty, m_NoPermission, m_CloseBtn, null);
            return;
        }

        if (!EXADSManager.AdsIsReady(EXADSManager.RewardedvideoAdsID))
        {
            OVDialogManager.SP.ShowDialogClose(string.Empty, m_NoReady, m_CloseBtn, null);
            return;
        }

        m_Handler = handler;
        OVEventManager.SP.AddEvent(EXADSManager.RewardedVideoOver_ADS, onRewardedVideoOverADS, this);
        EXADSManager.ShowRewardedVideo();
    }

    private void Init()
    {
        if (m_IsInit)
        {
            return;
        }

        (m_CloseBtn, m_NoReady, m_NoPermission) = Texts(EXHelpUtils.SystemLanguage);
        m_IsInit = true;
    }

    private void onRewardedVideoOverADS(string tag, object?[] args)
    {
        OVEventManager.SP.RemoveEvent(EXADSManager.RewardedVideoOver_ADS, this);
        if (m_Handler is { } handler)
        {
            m_Handler = null;
            handler(tag, [args.Length > 0 ? args[0] : false]);
        }
    }
}
