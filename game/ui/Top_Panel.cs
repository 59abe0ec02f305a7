using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The top bar while playing: day label or clock, hint button, and the buttons that move the view to the neighbouring screen.</summary>
public class Top_Panel : CanvasGroupPanel
{
    public Button? RMove_Bt;
    public Button? LMove_Bt;
    public Image? Zhong_Img;
    public Image? Zhen_Img;
    public Image? TiShi_Bt;
    public Text? LevelNum_Text;
    private RectTransform? mRectTransform;

    protected override void OnStart()
    {
        base.OnStart();
        mRectTransform = Transform as RectTransform;
    }

    protected override void OnEnterAgain() => FullScreen_PanelPosSetting();

    /// <summary>On very tall displays the bar sits a little lower, clear of the notch.</summary>
    private void FullScreen_PanelPosSetting()
    {
        mRectTransform ??= Transform as RectTransform;
        if (mRectTransform is null)
        {
            return;
        }

        var tall = Display.Height / (float)Display.Width > 2.0f;
        RectTransform_AnchorPresets.SetAnchor(mRectTransform, AnchorPresets.TopCenter, 0, tall ? -25 : 0);
    }

    /// <summary>Timed levels: the clock instead of the day label.</summary>
    public void ShowZhong_Img()
    {
        if (Zhen_Img is not null)
        {
            Tweens.Stop(Zhen_Img.SceneObject);
            Zhen_Img.Transform.LocalEulerAngles = Vector3.Zero;
        }

        Zhong_Img?.SceneObject.SetActive(true);
        LevelNum_Text?.SceneObject.SetActive(false);
    }

    /// <summary>The day label: "第 12 天" on a Chinese device, "12 DAY" elsewhere.</summary>
    public void ShowLevelNum_Text(string s)
    {
        if (Zhen_Img is not null)
        {
            Zhen_Img.Transform.LocalEulerAngles = Vector3.Zero;
        }

        Zhong_Img?.SceneObject.SetActive(false);
        if (LevelNum_Text is null)
        {
            return;
        }

        LevelNum_Text.SceneObject.SetActive(true);
        LevelNum_Text.Value = Device.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? "第 " + s + " 天"
            : s + " DAY";
    }
}
