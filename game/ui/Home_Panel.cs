/*
 * Runs the home screen: a tap on the start button swaps it for the level select, and a return from
 * a level removes that level. Entry and exit toggle both the canvas group and the whole scene
 * object. While the panel updates, it polls ProgressNotices and shows what it finds as toasts.
 * PlayOpenigAni hides the panel and spawns the opening animation at the world origin.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Devices;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using Orvo;

namespace KnottyDays.Game;

/// <summary>The first panel: the start button (pictures follow the device language) and the opening animation.</summary>
public class Home_Panel : CanvasGroupPanel
{
    public SceneObject? OpeningAni;
    public Button? Start_Bt;

    protected override void OnStart()
    {
        base.OnStart();
        if (Start_Bt is not null)
        {
            Start_Bt.OnClick.AddListener(OnClickStartBtn);
            Start_Bt.OnClick.AddListener(PlayBtAudioSound);
        }
    }

    public override void OnEnter()
    {
        // The base call runs OnEnterAgain on every entry but the first, so after an exit the level
        // is removed while this object is still inactive.
        base.OnEnter();
        SceneObject.SetActive(true);
    }

    /// <summary>Back home from a level: the level goes.</summary>
    protected override void OnEnterAgain() => GameFacade.Instance?.RemoveLevelGo();

    /// <summary>
    /// Progress files are read after the home panel is first shown (levels at start-up, hints and cards
    /// a moment later), so the panel watches for a damaged file while it is up and tells the player once.
    /// </summary>
    protected override void OnUpdate()
    {
        if (ProgressNotices.HasPending)
        {
            ShowProgressNotices();
        }
    }

    private static void ShowProgressNotices()
    {
        foreach (var text in ProgressNotices.Describe(ProgressNotices.TakePending(), EXHelpUtils.SystemLanguage))
        {
            SceneTool.ShowToast(text);
        }

        if (ProgressNotices.TakeSaveFailure(EXHelpUtils.SystemLanguage) is { } failure)
        {
            SceneTool.ShowToast(failure);
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        SceneObject.SetActive(false);
    }

    private void OnClickStartBtn()
    {
        // The pop must come first: it takes the top panel, so after the push it would remove
        // Level_Panel instead of this one.
        UIManager.Instance.PopPanel();
        UIManager.Instance.PushPanel(UIPanelType.Level_Panel);
        // A null Instance fails the pattern too, so the banner call needs no separate null check.
        if (GameFacade.Instance is { IsTest: true } facade)
        {
            facade.HideBannerAds();
        }
    }

    public void PlayOpenigAni()
    {
        // Calling OnExit directly hides the panel without popping it from the UIManager stack.
        OnExit();
        if (Camera.Main is { } camera)
        {
            camera.Transform.Position = new Vector3(0f, -1f, -10f);
        }

        if (OpeningAni is not null && EngineObject.Instantiate(OpeningAni) is { } copy)
        {
            copy.Transform.Position = Vector3.Zero;
            // Instantiate appends "(Clone)" to the name; stripping it gives the copy the same name
            // as its template.
            copy.Name = copy.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        }
    }

    private void FirsrtPlayOpeningAni()
    {
        if (SettingsStore.Current.GetInt(TagTool.FirstPlayOpeningAni) == 1)
        {
            GameFacade.Instance?.LevelPanel?.OnExit();
            PlayOpenigAni();
        }
    }

    private void OnStart_BtChange()
    {
        if (Start_Bt is null)
        {
            return;
        }

        var atlas = Resources.Load<SpriteAtlas>(TagTool.Res_Atlas_MainAtlas);
        var zh = IsChinese();
        Start_Bt.Transition = SelectionTransition.SpriteSwap;
        // Pressed and disabled share the "2" picture; without the atlas all three sprites are
        // null.
        Start_Bt.SpriteState = new SpriteState
        {
            HighlightedSprite = atlas?.GetSprite(zh ? "zjm_start_zh1" : "zjm_start_en1"),
            PressedSprite = atlas?.GetSprite(zh ? "zjm_start_zh2" : "zjm_start_en2"),
            DisabledSprite = atlas?.GetSprite(zh ? "zjm_start_zh2" : "zjm_start_en2"),
        };
    }

    /// <summary>
    /// All three Chinese values count; any other language gets the "en" pictures.
    /// </summary>
    private static bool IsChinese() => Device.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
}
