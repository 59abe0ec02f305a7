using System.Globalization;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
namespace KnottyDays.Game;

/// <summary>
/// Makes a tappable scene object collectable: a tap gives the catalogue item <see cref="Id"/> to the
/// inventory bar, hides the object (when asked) and starts a block (when one is named).
/// </summary>
public sealed class StoreItem : Behaviour
{
    /// <summary>Catalogue id of the item given.</summary>
    public int Id = 2;

    /// <summary>Hide this object once collected.</summary>
    public bool NeedHide = true;

    /// <summary>Optional flowchart holding a block to start after collecting.</summary>
    public Flowchart? Flowchart;

    /// <summary>The name of that block.</summary>
    public string? BlockName;

    [NonSerialized]
    private EventDispatcher? eventDispatcher;

    [NonSerialized]
    private Clickable2D? clickableObject;

    // The id as the facade takes it, written once rather than on every tap.
    [NonSerialized]
    private string? _idText;

    [NonSerialized]
    private int _idTextOf;

    protected override void OnEnable()
    {
        clickableObject = GetComponent<Clickable2D>();
        eventDispatcher = EventDispatcher.Current;
        eventDispatcher.AddListener<ObjectClickedEvent>(OnObjectClicked);
    }

    protected override void OnDisable()
    {
        eventDispatcher?.RemoveListener<ObjectClickedEvent>(OnObjectClicked);
        eventDispatcher = null;
    }

    private void OnObjectClicked(ObjectClickedEvent evt)
    {
        if (clickableObject != null && evt.ClickableObject == clickableObject)
        {
            OnClickItem();
        }
    }

    /// <summary>Collects the item.</summary>
    public void OnClickItem()
    {
        if (_idText is null || _idTextOf != Id)
        {
            _idText = Id.ToString(CultureInfo.InvariantCulture);
            _idTextOf = Id;
        }

        GameFacade.Instance?.StoreItem(_idText);
        if (NeedHide)
        {
            SceneObject.SetActive(false);
        }

        if (Flowchart is not null)
        {
            if (Flowchart.FindBlock(BlockName ?? string.Empty) is { } block)
            {
                Flowchart.ExecuteBlock(block);
            }
            else
            {
                Log.Warning("没找到Block" + BlockName);
            }
        }
    }
}
