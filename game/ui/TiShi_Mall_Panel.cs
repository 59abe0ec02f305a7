namespace KnottyDays.Game;

/// <summary>The hint panel: text hint and answer hint of the current level.</summary>
public class TiShi_Mall_Panel : CanvasGroupPanel
{
}
