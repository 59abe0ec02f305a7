using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Inputs;
namespace KnottyDays.Game;

/// <summary>
/// Moves a UI element with the pointer (bound in the scene to its press and drag) and tells a
/// flowchart, by its Boolean "IsCanTri", when the element was let go inside a trigger zone (bound to
/// the zone's pointer enter and exit).
/// </summary>
public sealed class ItemFollowMouse : Behaviour
{
    [NonSerialized]
    public Vector3 Mousevec3;

    [NonSerialized]
    public Vector3 pos;

    [NonSerialized]
    private Transform? rectTransform;

    [NonSerialized]
    private bool _isCanTri;

    public Flowchart? Flowchart;

    protected override void OnStart() => rectTransform = Transform;

    public void PointerDown()
    {
        Mousevec3 = Pointer();
        pos = (rectTransform ??= Transform).Position;
    }

    public void MoveItem()
    {
        var now = Pointer();
        var delta = now - Mousevec3;
        Mousevec3 = now;
        pos += delta;
        (rectTransform ??= Transform).Position = pos;
    }

    public void TriPointerEnter() => _isCanTri = true;

    public void TriPointerExit() => _isCanTri = false;

    public void PointerUp()
    {
        if (_isCanTri)
        {
            Flowchart?.SetBooleanVariable("IsCanTri", true);
            _isCanTri = false;
        }
    }

    private static Vector3 Pointer() => new(Input.PointerPosition, 0f);
}
