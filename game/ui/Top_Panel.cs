using KnottyDays.Platform;

namespace KnottyDays.Game;

public class Top_Panel : BasePanel
{
    public Button? RMove_Bt;
    public Button? LMove_Bt;

    public void ShowZhong_Img()
    {
    }

    public void ShowLevelNum_Text(string s) => _ = s;
}
