using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// The item-received panel: the picture of an item the player just got, popping out of its frame,
/// until the player confirms. While it shows, the scene takes no taps.
/// </summary>
public class GetItem_Panel : CanvasGroupPanel
{
    /// <summary>The item's picture; its parent is the frame that pops open.</summary>
    public Image? GetItem_Img;

    public Button? OK_Bt;

    private Transform? Frame => GetItem_Img?.Transform.Parent;

    protected override void OnStart()
    {
        base.OnStart();
        OK_Bt?.OnClick.AddListener(OnClickOk_Bt);
    }

    /// <summary>Shows <paramref name="s"/> (1.66 times larger when <paramref name="fillOut"/>) and opens the panel.</summary>
    public void SetGetItemInfo(Sprite? s, bool fillOut)
    {
        if (GetItem_Img is { } image)
        {
            image.Transform.LocalScale = Vector3.One;
            image.Sprite = s;
            image.SetNativeSize();
            if (fillOut)
            {
                image.Transform.LocalScale *= 1.66f;
            }
        }

        // A second item arriving while the panel shows only changes the picture.
        if (UIManager.Instance.Top != this)
        {
            UIManager.Instance.PushPanel(UIPanelType.GetItem_Panel);
        }
    }

    public void OnClickOk_Bt()
    {
        UIManager.Instance.PopPanel();
        PlayBtAudioSound();
    }

    /// <summary>The panel takes the pointer again (for level content, by name).</summary>
    public void ShowBlocksRaycasts()
    {
        if (PanelGroup is { } group)
        {
            group.BlocksRaycasts = true;
        }
    }

    public override void OnEnter()
    {
        ShowGroup();
        GameFacade.Instance?.ZZ?.SetActive(true);
        if (Frame is { } frame)
        {
            frame.LocalScale = Vector3.Zero;
            Tweens.ScaleTo(frame.SceneObject, new TweenArgs { Amount = Vector3.One, Time = 0.1f });
        }
    }

    public override void OnExit()
    {
        HideGroup();
        GameFacade.Instance?.ZZ?.SetActive(false);
        if (Frame is { } frame)
        {
            Tweens.Stop(frame.SceneObject);
            frame.LocalScale = Vector3.Zero;
        }
    }
}
