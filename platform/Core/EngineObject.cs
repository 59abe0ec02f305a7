using System.Numerics;
using System.Runtime.CompilerServices;

namespace KnottyDays.Platform.Core;

/// <summary>
/// Base of scene objects and components. A destroyed engine object compares equal to <c>null</c>
/// (<c>==</c>, <c>!=</c> and the implicit Boolean conversion), so game code can test
/// <c>if (target == null)</c> after a Destroy. <see cref="Equals(object?)"/> stays reference equality so
/// that collections keep working with destroyed entries.
/// </summary>
public abstract class EngineObject
{
    private string _name;

    private protected EngineObject(string name)
    {
        _name = name ?? string.Empty;
    }

    /// <summary>The object's name (a component shares the name of its scene object).</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object was really destroyed (at the end of the frame of its Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys an object or a component at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        Engine.Current.Lifecycle.QueueDestroy(target, delay);
    }

    /// <summary>Destroys an object or a component at once. Prefer <see cref="Destroy"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        Engine.Current.Lifecycle.DestroyNow(target);
    }

    /// <summary>
    /// Copies a scene object (or the object of a component) with its whole subtree. The copy is named
    /// like the template with "(Clone)" appended and keeps the template's local placement.
    /// </summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => ObjectCloner.Instantiate(original, null, null, null);

    /// <summary>Copies a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject => ObjectCloner.Instantiate(original, parent, null, null);

    /// <summary>Copies a template at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => ObjectCloner.Instantiate(original, parent, position, rotation);

    /// <summary>Keeps the root of this object alive when another scene is loaded.</summary>
    public static void KeepAcrossSceneLoads(EngineObject? target)
    {
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Engine.Scenes.KeepAcrossLoads(obj);
    }

    /// <summary>The first live (active, enabled) component of a type in the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => Engine.Current.Scenes.FindObjectOfType<T>();

    /// <summary>Every live component of a type in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        Engine.Current.Scenes.FindObjectsOfType(results);
        return results;
    }

    /// <summary>
    /// False for an object of an engine that is no longer the running one (a host made after it
    /// replaced it). Static "the one instance" caches use it to notice that their scene is gone.
    /// </summary>
    public bool BelongsToRunningEngine => Engine.HasCurrent && this switch
    {
        SceneObject o => ReferenceEquals(o.Engine, Engine.Current),
        Component c => ReferenceEquals(c.SceneObject.Engine, Engine.Current),
        _ => true,
    };

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aMissing = a is null || a.IsDestroyed;
        var bMissing = b is null || b.IsDestroyed;
        return aMissing || bMissing ? aMissing && bMissing : ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object; false for null and for a destroyed object.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
