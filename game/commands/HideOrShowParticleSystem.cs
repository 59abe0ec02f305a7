using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// Shows or hides a UI element through its canvas group (alpha and whether it catches the pointer).
/// Showing the element named "DoorTri" first starts the data flowchart's block "KaiMenClip".
/// </summary>
[CommandInfo("UI", "HideOrShowParticleSystem", "显示或隐藏UI界面,必须有CanvasGroup组件")]
[ButtonColor(235, 191, 217)]
public sealed class HideOrShowParticleSystem : Command
{
    [Tooltip("A UI element with a canvas group")]
    public Transform? UI;

    [Tooltip("Show (true) or hide (false)")]
    public bool IsShow;

    [Tooltip("When hiding: keep the alpha at 1")]
    public bool NeedAlpha;

    [Tooltip("When hiding: keep catching taps")]
    public bool NeedRaycasts;

    public override void Execute()
    {
        var group = UI?.GetComponent<CanvasGroup>();
        if (group is null)
        {
            Log.Error(UI?.Name + "物体CanvasGroup组件为空");
            return;
        }

        if (IsShow)
        {
            if (UI!.Name == "DoorTri")
            {
                GameFacade.Instance?.BlockStartExecution("KaiMenClip");
            }

            group.Alpha = 1f;
            group.BlocksRaycasts = true;
        }
        else
        {
            group.BlocksRaycasts = NeedRaycasts;
            group.Alpha = NeedAlpha ? 1f : 0f;
        }

        Continue();
    }

    public override string GetSummary() => UI is null ? "Error: No target UI specified" : UI.Name + (IsShow ? " : 显示" : "：隐藏");
}
