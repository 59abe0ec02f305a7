using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>The hint manager of a level.</summary>
public sealed class TipMgr : Behaviour
{
    private static TipMgr? s_instance;

    public static TipMgr? Instance => s_instance is { IsDestroyed: false, BelongsToRunningEngine: true } ? s_instance : s_instance = EngineObject.FindObjectOfType<TipMgr>();

    /// <summary>True while the result panel is showing.</summary>
    public bool IsJieSuan;

    public void ResetTipUIInfo()
    {
    }

    public void ChangeTiShi_Bt()
    {
    }
}
