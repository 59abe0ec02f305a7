using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The hint manager of a level.</summary>
public sealed class TipMgr : Behaviour
{
    public static TipMgr? Instance => SceneSingleton<TipMgr>.GetOrFind(EngineObject.FindObjectOfType<TipMgr>);

    /// <summary>True while the result panel is showing.</summary>
    public bool IsJieSuan;

    public void ResetTipUIInfo()
    {
    }

    public void ChangeTiShi_Bt()
    {
    }
}
