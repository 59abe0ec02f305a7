using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Scripting;

/// <summary>
/// How an input script finds the screen point of a named object (<c>tap @Name</c>). Subsystems that
/// know better than the scene's colliders and sprites (the UI toolkit: an element's rectangle) add a
/// resolver; resolvers are asked in the order added, then the object's UI rectangle (when it sits on
/// a canvas), its enabled collider, its renderer. One set per engine.
/// </summary>
public sealed class InputScriptTargets
{
    private readonly List<Func<SceneObject, Vector2?>> _resolvers = [];

    /// <summary>The running engine's set.</summary>
    public static InputScriptTargets Current => Engine.Current.GetOrAddService(static _ => new InputScriptTargets());

    /// <summary>Adds a resolver: it returns the object's centre in logical screen pixels (origin bottom left), or null when it does not handle the object.</summary>
    public void Add(Func<SceneObject, Vector2?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        _resolvers.Add(resolver);
    }

    /// <summary>The centre of the object in logical screen pixels (origin bottom left), or null when nothing of it can be aimed at.</summary>
    public Vector2? CentreOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var resolver in _resolvers)
        {
            if (resolver(obj) is { } point)
            {
                return point;
            }
        }

        if (obj.Transform is RectTransform rect && obj.GetComponentInParent<Canvas>() is { } canvas)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) * 0.5f;
            return canvas.EventCamera is { } eventCamera ? ToScreen(eventCamera, centre) : new Vector2(centre.X, centre.Y);
        }

        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        foreach (var c in obj.Components)
        {
            if (c is Collider2D { IsActiveAndEnabled: true } collider)
            {
                return ToScreen(camera, collider.Bounds.Center);
            }
        }

        foreach (var c in obj.Components)
        {
            if (c is Renderer { IsActiveAndEnabled: true } renderer)
            {
                return ToScreen(camera, renderer.Bounds.Center);
            }
        }

        return null;
    }

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
