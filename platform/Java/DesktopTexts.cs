/*
 * Supplies the wording of the simulated ads and the desktop's dialogs. Each property calls Pick
 * when it is read and nothing is cached, so a change of Device.Language shows at the next read,
 * while a dialog already open keeps the strings it was given.
 */
using KnottyDays.Platform.Devices;

namespace KnottyDays.Platform.Java;

/// <summary>The texts the desktop's stand-in plug-ins show, in the device language.</summary>
internal static class DesktopTexts
{
    public static string SimulatedAd => Pick("Simulated ad", "模拟广告", "模擬廣告", "シミュレーション広告", "시뮬레이션 광고");

    public static string HouseAd => Pick("A house ad of Knotty Days", "Knotty Days 自家广告", "Knotty Days 自家廣告", "Knotty Days の自社広告", "Knotty Days 자체 광고");

    /// <summary>{0}: whole seconds left.</summary>
    public static string RewardIn => Pick("Reward in {0} s", "{0} 秒后获得奖励", "{0} 秒後獲得獎勵", "あと {0} 秒で報酬", "{0}초 후 보상");

    public static string RewardEarned => Pick("Reward earned! Close the ad.", "已获得奖励！请关闭广告。", "已獲得獎勵！請關閉廣告。", "報酬を獲得！広告を閉じてください。", "보상 획득! 광고를 닫으세요.");

    /// <summary>{0}: whole seconds left.</summary>
    public static string AdEndsIn => Pick("The ad ends in {0} s", "广告将在 {0} 秒后结束", "廣告將在 {0} 秒後結束", "広告はあと {0} 秒", "광고가 {0}초 후 끝납니다");

    public static string AdOver => Pick("The ad is over.", "广告已结束。", "廣告已結束。", "広告は終わりました。", "광고가 끝났습니다.");

    public static string ClosedEarly => Pick("Closed early: no reward.", "提前关闭：没有奖励。", "提前關閉：沒有獎勵。", "途中で閉じたため報酬はありません。", "중간에 닫아 보상이 없습니다.");

    public static string Close => Pick("Close", "关闭", "關閉", "とじる", "닫기");

    /// <summary>
    /// DesktopDialogView puts this on the close button of a dialog that has no close label.
    /// </summary>
    public static string Ok => Pick("OK", "确定", "確定", "OK", "확인");

    public static string QuitTitle => Pick("Quit Knotty Days?", "退出游戏？", "退出遊戲？", "ゲームを終了しますか？", "게임을 종료할까요?");

    public static string QuitMessage => Pick("Your progress is saved.", "进度已保存。", "進度已保存。", "進行状況は保存されています。", "진행 상황은 저장되어 있습니다.");

    /// <summary>
    /// Must not be empty: a dialog without an OK label shows only its close button, which answers
    /// false.
    /// </summary>
    public static string Quit => Pick("Quit", "退出", "退出", "終了", "종료");

    public static string Stay => Pick("Keep playing", "继续玩", "繼續玩", "続ける", "계속하기");

    /// <summary>
    /// The order of the arguments decides the language, and the compiler can't catch a swap.
    /// Chinese without a script counts as simplified, and a language not listed, such as French,
    /// gets English. A {0} is returned unfilled for the caller to format.
    /// </summary>
    private static string Pick(string en, string zhHans, string zhHant, string ja, string ko) => Device.Language switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => zhHans,
        SystemLanguage.ChineseTraditional => zhHant,
        SystemLanguage.Japanese => ja,
        SystemLanguage.Korean => ko,
        _ => en,
    };
}
