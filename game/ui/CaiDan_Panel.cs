using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>The in-level settings menu: the volume slider (effects and background music) and the restart button.</summary>
public class CaiDan_Panel : CanvasGroupPanel
{
    public Slider? VolumeSlider;
    private FloatVariable? volumeVariable;
    private FloatVariable? bgVolumeVariable;
    [SerializeField]
    private Button? mResetLevel_Bt = null;

    protected override void OnStart()
    {
        base.OnStart();
        mResetLevel_Bt?.OnClick.AddListener(static () => VideoMgr.Instance?.SkipVideoCommand());

        // The slider starts at the saved volume (the data flowchart loads "_Volume" into "Volume").
        if (VolumeSlider is not null && SettingsStore.Current.HasKey("_Volume"))
        {
            VolumeSlider.SetValueWithoutNotify(SettingsStore.Current.GetFloat("_Volume"));
        }
    }

    public override void OnEnter()
    {
        base.OnEnter();
        GameFacade.Instance?.ZZ?.SetActive(true);
    }

    public override void OnResume() => GameFacade.Instance?.ZZ?.SetActive(true);

    public override void OnExit()
    {
        base.OnExit();
        GameFacade.Instance?.ZZ?.SetActive(false);
    }

    /// <summary>Bound to the volume slider: effects at the slider's value, background music at a quarter of it.</summary>
    public void OnVolumeChanged(bool byDrag)
    {
        if (!byDrag || VolumeSlider is null || GameFacade.Instance is not { DataFlowchart: { } flow } facade)
        {
            return;
        }

        volumeVariable = flow.GetVariable<FloatVariable>("Volume");
        bgVolumeVariable = flow.GetVariable<FloatVariable>("BGVolume");
        if (volumeVariable is not null)
        {
            volumeVariable.value = VolumeSlider.Value;
        }

        if (bgVolumeVariable is not null)
        {
            bgVolumeVariable.value = VolumeSlider.Value * 0.25f;
        }

        facade.BlockStartExecution("Volume_Changed");
    }
}
