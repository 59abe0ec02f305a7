namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block once, before the first frame of the flowchart's object.</summary>
[EventHandlerInfo("", "Game Started", "The block runs once when the scene (or the level object) starts.")]
public sealed class GameStarted : BlockEventHandler
{
    protected internal override void OnStart() => ExecuteBlock();
}
