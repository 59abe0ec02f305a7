using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>
/// One level button of the level select, bound to its level record by the level system. Child 0 holds
/// the level picture, child 2 the passed mark. A tap on an unlocked level loads it.
/// </summary>
public class LevelEvent : Behaviour
{
    public Level? level;
    public bool firstClick = true;
    private Vector3 scaleAni;
    [SerializeField]
    private SceneObject? k_Img = null;
    public SceneObject? pass_Img;

    /// <summary>The padlock shown over a locked level (set in the scene; optional).</summary>
    public SceneObject? lock_Img;

    public Image? mImage { get; private set; }

    /// <summary>The highlight frame set in the scene.</summary>
    internal SceneObject? HighlightFrame => k_Img;

    /// <summary>The scale of the button's press animation.</summary>
    internal Vector3 ScaleAni => scaleAni;

    protected override void OnCreate() => BindChildren();

    /// <summary>Finds the level picture (child 0) and the passed mark (child 2); the level system may need them before the button ever showed.</summary>
    internal void BindChildren()
    {
        if (Transform.ChildCount > 2)
        {
            pass_Img ??= Transform.GetChild(2).SceneObject;
        }

        if (Transform.ChildCount > 0)
        {
            mImage ??= Transform.GetChild(0).SceneObject.GetComponent<Image>();
        }
    }

    /// <summary>Shows the level as locked (greyed picture, padlock) or unlocked.</summary>
    internal void ShowLocked(bool locked, Material? grey)
    {
        if (mImage is { } picture)
        {
            picture.Material = locked ? grey : null;
        }

        lock_Img?.SetActive(locked);
    }

    protected override void OnStart()
    {
        GetComponent<Button>()?.OnClick.AddListener(OnClickLevelBt);
        scaleAni = new Vector3(1.05f, 1.05f, 1f);
    }

    public void OnClickLevelBt() => ClickOnceEnterLevel();

    private void ClickOnceEnterLevel()
    {
        if (level is { UnLock: true })
        {
            GameFacade.Instance.LoadLevel(level);
        }
    }
}
