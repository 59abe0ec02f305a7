using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using SysLang = KnottyDays.Platform.Devices.SystemLanguage;

namespace KnottyDays.Game;

/// <summary>
/// Swaps the pictures of text-bearing interface elements for the device language's versions once,
/// before the first frame. An element without a picture for the language keeps the scene's own.
/// </summary>
public sealed class UILocalizedConfig : Behaviour
{
    public static UILocalizedConfig? Instance
    {
        get => SceneSingleton<UILocalizedConfig>.Current;
        private set => SceneSingleton<UILocalizedConfig>.Set(value!);
    }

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

    // Columns: Simplified, Traditional, Japanese, Korean, Other. Null keeps the scene's picture.
    private static readonly (string Field, bool Set, bool Native, string?[] Names)[] Table =
    [
        (nameof(LogoImg), false, true, ["zjm_biaoti_zh", "zjm_bianti_zh-HK", "zjm_biaoti_jp", "zjm_biaoti_ko", "zjm_biaoti_EN"]),
        (nameof(StartBt), false, true, ["zjm_start_zh", "zjm_start_zh", "zjm_start_en", "zjm_start_en", "zjm_start_en"]),
        (nameof(ChaKanTiShi_Bt), true, true, ["shezi_ckts_zh", "shezi_ckts_zh", "shezi_ckts_jp", null, null]),
        (nameof(CardTitle_Img), false, true, ["cj_biaoti_zh", "cj_biaoti_ft", "cj_biaoti_jp", "cj_biaoti_ko", "cj_biaoti_en"]),
        (nameof(jieSuan_Next), false, true, ["yxcg_next_zh", "yxcg_next_zh", null, null, null]),
        (nameof(GetItem_Ok), false, true, ["daojiu_ok1_zh", "daojiu_ok1_zh", null, null, null]),
        (nameof(GetItem_Title), false, true, ["daojiu_ltems_zh", "daojiu_ltems_zh", null, null, null]),
        (nameof(XinShou_HowToPlay), false, true, ["xszd_yxsm_zh", "xszd_yxsm_zh", null, null, null]),
        (nameof(XinShou_HowToPlay2), false, false, ["xszd_yxsm_zh", "xszd_yxsm_zh", null, null, null]),
        (nameof(XinShou_toDrag), false, true, ["xszd_drag_zh", "xszd_drag_zh", null, null, null]),
        (nameof(XinShou_HintEtc), false, true, ["xszd_yxts_zh", "xszd_yxts_zh", null, null, null]),
        (nameof(XinShou_MoveRoom), false, true, ["xszd_xygcj_zh", "xszd_xygcj_zh", null, null, null]),
        (nameof(XinShou_Close), false, true, ["xszd_close_zh", "xszd_close_zh", null, null, null]),
        (nameof(XinShou_Close2), false, false, ["xszd_close_zh", "xszd_close_zh", null, null, null]),
        (nameof(JieSuan_ChaKanTiShi), true, true, ["shezi_ckts_zh", "shezi_ckts_zh", "shezi_ckts_jp", null, null]),
        (nameof(Level_Select), false, false, ["xzgq_gq_zh", "xzgq_gq_zh", "xzgq_gq_en", "xzgq_gq_en", "xzgq_gq_en"]),
    ];

    private static readonly string[] SkipLabels = ["跳过", "跳過", "Skip", "Skip", "Skip"];

    /// <summary>The table column of the device language.</summary>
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
        foreach (var (field, inSet, native, names) in Table)
        {
            if (typeof(UILocalizedConfig).GetField(field)!.GetValue(this) is not Image image)
            {
                continue;
            }

            if (names[column] is { } name)
            {
                var sprite = (inSet ? set : main)?.GetSprite(name);
                if (sprite is null)
                {
                    Log.Warning($"Localized picture '{name}' is missing; {field} keeps its picture.");
                }
                else
                {
                    image.Sprite = sprite;
                }
            }

            if (native)
            {
                image.SetNativeSize();
            }
        }

        if (VideoSkip_Text is not null)
        {
            VideoSkip_Text.Value = SkipLabels[column];
        }
    }
}
