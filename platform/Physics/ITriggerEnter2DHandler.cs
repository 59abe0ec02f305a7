namespace KnottyDays.Platform.Physics;

/// <summary>Receives the start of a trigger contact between a collider of this object and <paramref name="other"/>.</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
