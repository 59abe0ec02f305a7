using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using Orvo;
using SysLang = KnottyDays.Platform.Devices.SystemLanguage;

namespace KnottyDays.Game;

/// <summary>
/// Swaps the pictures of text-bearing interface elements for the device language's versions once,
/// before the first frame, and sets the video skip label. An element without a picture for the
/// language keeps the scene's own. Also serves the recommended-game buttons.
/// </summary>
public sealed class UILocalizedConfig : Behaviour
{
    /// <summary>Path and query of a store page; the package identifier follows.</summary>
    public const string StorePagePath = "/store/apps/details?id=";

    /// <summary>Localization key of the toast shown when there is no store page to open.</summary>
    public const string NoStorePageKey = "more_games_soon";

    public static UILocalizedConfig? Instance
    {
        get => SceneSingleton<UILocalizedConfig>.Current;
        private set => SceneSingleton<UILocalizedConfig>.Set(value!);
    }

    public TiShi_Mall_Panel? tiShiMallPanel;
    public Image? LogoImg;
    public Image? StartBt;
    public Image? ChaKanTiShi_Bt;
    public Image? CardTitle_Img;
    public Image? jieSuan_Next;
    public Image? JieSuan_ChaKanTiShi;
    public Image? GetItem_Title;
    public Image? GetItem_Ok;
    public Image? XinShou_HowToPlay;
    public Image? XinShou_HowToPlay2;
    public Image? XinShou_toDrag;
    public Image? XinShou_HintEtc;
    public Image? XinShou_MoveRoom;
    public Image? XinShou_Close;
    public Image? XinShou_Close2;
    public Image? Level_Select;
    public Text? VideoSkip_Text;
    public string[] TuiJianGamePackNames = [];
    public string[] TuiJianGameAppIds = [];

    /// <summary>
    /// Host (and optional port) of the store's web pages, for example "store.example.com". Empty:
    /// the recommended-game buttons show a toast instead of opening anything.
    /// </summary>
    public string StorePageHost = string.Empty;

    /// <summary>The setting that, when present, names the store host in place of <see cref="StorePageHost"/>.</summary>
    public const string StoreHostSetting = StorePages.HostSetting;

    private static readonly Row[] Table =
    [
        new(static c => c.LogoImg, false, true, ["zjm_biaoti_zh", "zjm_bianti_zh-HK", "zjm_biaoti_jp", "zjm_biaoti_ko", "zjm_biaoti_EN"]),
        new(static c => c.StartBt, false, true, ["zjm_start_zh", "zjm_start_zh", "zjm_start_en", "zjm_start_en", "zjm_start_en"]),
        new(static c => c.ChaKanTiShi_Bt, true, true, ["shezi_ckts_zh", "shezi_ckts_zh", "shezi_ckts_jp", null, null]),
        new(static c => FirstChildImage(c.tiShiMallPanel?.GetTextTip_Bt), false, true, ["tsjm_hdts_zh", "tsjm_hdts_zh", "tsjm_hdts_jp", null, null]),
        new(static c => FirstChildImage(c.tiShiMallPanel?.GetAnswerTip_Bt), false, true, ["tsjm_hdda_zh", "tsjm_hdda_zh", "tsjm_hdda_jp", null, null]),
        new(static c => FirstChildImage(c.tiShiMallPanel?.CheckAnswerTipBt), false, true, ["tsjm_ckwzda_zh", "tsjm_ckwzda_zh", "tsjm_ckwzda_jp", null, null]),
        new(static c => c.tiShiMallPanel?.Hint_Img, false, true, ["tsjm_bt_zh", "tsjm_bt_zh", "tsjm_bt_jp", null, null]),
        new(static c => c.tiShiMallPanel?.GetAnswerTip_Img_static, false, true, ["tsjm_hdda_zh", "tsjm_hdda_zh", "tsjm_hdda_jp", null, null]),
        new(static c => c.tiShiMallPanel?.Xts_yw_Img, false, true, ["tsjm_xts_zh", "tsjm_xts_zh", "tsjm_xts_jp", null, null]),
        new(static c => c.CardTitle_Img, false, true, ["cj_biaoti_zh", "cj_biaoti_ft", "cj_biaoti_jp", "cj_biaoti_ko", "cj_biaoti_en"]),
        new(static c => c.jieSuan_Next, false, true, ["yxcg_next_zh", "yxcg_next_zh", null, null, null]),
        new(static c => c.GetItem_Ok, false, true, ["daojiu_ok1_zh", "daojiu_ok1_zh", null, null, null]),
        new(static c => c.GetItem_Title, false, true, ["daojiu_ltems_zh", "daojiu_ltems_zh", null, null, null]),
        new(static c => c.XinShou_HowToPlay, false, true, ["xszd_yxsm_zh", "xszd_yxsm_zh", null, null, null]),
        new(static c => c.XinShou_HowToPlay2, false, false, ["xszd_yxsm_zh", "xszd_yxsm_zh", null, null, null]),
        new(static c => c.XinShou_toDrag, false, true, ["xszd_drag_zh", "xszd_drag_zh", null, null, null]),
        new(static c => c.XinShou_HintEtc, false, true, ["xszd_yxts_zh", "xszd_yxts_zh", null, null, null]),
        new(static c => c.XinShou_MoveRoom, false, true, ["xszd_xygcj_zh", "xszd_xygcj_zh", null, null, null]),
        new(static c => c.XinShou_Close, false, true, ["xszd_close_zh", "xszd_close_zh", null, null, null]),
        new(static c => c.XinShou_Close2, false, false, ["xszd_close_zh", "xszd_close_zh", null, null, null]),
        new(static c => c.JieSuan_ChaKanTiShi, true, true, ["shezi_ckts_zh", "shezi_ckts_zh", "shezi_ckts_jp", null, null]),
        new(static c => c.Level_Select, false, false, ["xzgq_gq_zh", "xzgq_gq_zh", "xzgq_gq_en", "xzgq_gq_en", "xzgq_gq_en"]),
    ];

    private static readonly string[] SkipLabels = ["跳过", "跳過", "Skip", "Skip", "Skip"];

    /// <summary>Every sprite the table names, with its atlas (for content checks).</summary>
    internal static IEnumerable<(string Atlas, string Sprite)> NamedSprites =>
        Table.SelectMany(static r => r.Names.OfType<string>().Select(n => (r.InSetAtlas ? TagTool.Res_Atlas_SetAtlas : TagTool.Res_Atlas_MainAtlas, n)));

    /// <summary>The table column of the device language: Simplified, Traditional, Japanese, Korean, Other.</summary>
    internal static int Column => Device.Language switch
    {
        SysLang.Chinese or SysLang.ChineseSimplified => 0,
        SysLang.ChineseTraditional => 1,
        SysLang.Japanese => 2,
        SysLang.Korean => 3,
        _ => 4,
    };

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        var column = Column;
        var main = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        var set = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_SetAtlas);
        foreach (var row in Table)
        {
            if (row.Element(this) is not { } image)
            {
                continue;
            }

            if (row.Names[column] is { } name)
            {
                if ((row.InSetAtlas ? set : main)?.GetSprite(name) is { } sprite)
                {
                    image.Sprite = sprite;
                }
                else
                {
                    Log.Warning($"Localized picture '{name}' is missing; {image.SceneObject.Name} keeps its picture.");
                }
            }

            if (row.NativeSize)
            {
                image.SetNativeSize();
            }
        }

        if (VideoSkip_Text is not null)
        {
            VideoSkip_Text.Value = SkipLabels[column];
        }
    }

    /// <summary>
    /// A recommended-game button was clicked: "ad (1)" to "ad (4)" and "More1" to "More4" name the
    /// package of entry 0 to 3. Its store page opens in the system browser; without a store host or a
    /// package the player gets a toast instead.
    /// </summary>
    public void OnClickTuiJianGameBtn()
    {
        var selected = EventSystem.Current.SelectedObject?.Name;
        var index = PackageIndex(selected);
        var packName = index >= 0 && index < TuiJianGamePackNames.Length ? TuiJianGamePackNames[index] : string.Empty;
        if (StorePageAddress(packName) is { } address)
        {
            WebPages.Current.Open(address);
            return;
        }

        Log.Info($"No store page for the recommended game \"{selected}\" (store host \"{StorePageHost}\", package \"{packName}\").");
        SceneTool.ShowToast(LTLocalization.GetText(NoStorePageKey));
    }

    /// <summary>The package entry (0 to 3) a recommended-game button's name selects, or -1.</summary>
    public static int PackageIndex(string? buttonName)
    {
        for (var i = 0; i < 4; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (buttonName == "ad (" + n + ")" || buttonName == "More" + n)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The store page of <paramref name="packName"/> on the configured host, or null when either is missing or the host is not a plain host name.</summary>
    public string? StorePageAddress(string? packName) =>
        string.IsNullOrEmpty(packName) ? null : StorePages.Address(StorePagePath + Uri.EscapeDataString(packName), StorePageHost);

    private static Image? FirstChildImage(Button? button) =>
        button is { Transform.ChildCount: > 0 } ? button.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;

    private sealed record Row(Func<UILocalizedConfig, Image?> Element, bool InSetAtlas, bool NativeSize, string?[] Names);
}
