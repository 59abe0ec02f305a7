
namespace KnottyDays.Platform.Flowcharts;

/// <summary>Starts its block when its <see cref="Clickable2D"/> is tapped.</summary>
[EventHandlerInfo("Sprite", "Object Clicked", "The block runs when the player taps the clickable object.")]
public class ObjectClicked : BlockEventHandler
{
    /// <summary>The object whose taps start the block.</summary>
    public Clickable2D? clickableObject;

    [NonSerialized]
    protected EventDispatcher? eventDispatcher;

    protected internal override void OnEnable()
    {
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<ObjectClickedEvent>(OnObjectClickedEvent);
    }

    protected internal override void OnDisable()
    {
        eventDispatcher?.RemoveListener<ObjectClickedEvent>(OnObjectClickedEvent);
        eventDispatcher = null;
    }

    private void OnObjectClickedEvent(ObjectClickedEvent evt) => OnObjectClicked(evt.ClickableObject);

    /// <summary>Called for every tap of any clickable; starts the block when it is this handler's.</summary>
    public virtual void OnObjectClicked(Clickable2D clickable)
    {
        if (clickableObject != null && clickableObject == clickable)
        {
            ExecuteBlock();
        }
    }

    public override string GetSummary() => clickableObject != null ? clickableObject.Name : "None";
}
