namespace KnottyDays.Platform.Physics;

/// <summary>Receives the end of a trigger contact (shapes apart, or a collider disabled or destroyed).</summary>
public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}
