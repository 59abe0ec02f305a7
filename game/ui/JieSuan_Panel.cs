using KnottyDays.Platform;

namespace KnottyDays.Game;

public class JieSuan_Panel : BasePanel
{
    public Image? Result_Img1;
    public Image? Result_Img2;
    public Button? NextStage_Bt;
    public Button? ZhuYe_Bt;
    public Button? ResetLevel_Bt;
}
