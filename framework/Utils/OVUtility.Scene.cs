using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
namespace Orvo;

/// <summary>The helpers of <see cref="OVUtility"/> that work on the running scene, its input and its pictures.</summary>
public static partial class OVUtility
{
    // Main-thread scratch list of pointer hits, kept to avoid an allocation per query.
    // Scratch for pointer checks; one per thread, since engines of parallel tests run at once.
    [ThreadStatic]
    private static List<RaycastResult>? s_hits;

    /// <summary>Orders renderers by sorting layer id, then sorting order, then world z (all ascending).</summary>
    public static int RenederSorting(Renderer a, Renderer b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.SortingLayerId != b.SortingLayerId)
        {
            return a.SortingLayerId.CompareTo(b.SortingLayerId);
        }

        return a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
    }

    /// <summary>Whether the two colours are equal in their four 8-bit channels.</summary>
    public static bool EqualColor32(Color colorA, Color colorB) =>
        ToByte(colorA.r) == ToByte(colorB.r) && ToByte(colorA.g) == ToByte(colorB.g) &&
        ToByte(colorA.b) == ToByte(colorB.b) && ToByte(colorA.a) == ToByte(colorB.a);

    /// <summary>
    /// Writes the texture's pixels as a JPEG file at quality 100, creating or replacing the file safely.
    /// False, with an error logged, for a texture without readable pixels or a failed write.
    /// </summary>
    public static bool SaveJPG(string path, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsDynamic)
        {
            Log.Error($"SaveJPG: the pixels of {texture.Name} cannot be read");
            return false;
        }

        return SafeFile.Default.Write(path, JpegEncoder.Encode(texture.Pixels, texture.Width, texture.Height, 100));
    }

    /// <summary>The first root object of the active scene named <paramref name="name"/>, or none.</summary>
    public static SceneObject? GetTopObject(string name)
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            if (!root.IsDestroyed && string.Equals(root.Name, name, StringComparison.Ordinal))
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>
    /// The finger id of the first touch when it has just begun, else −1. The desktop has one pointer
    /// (the mouse or the first touch), finger 0: it answers 0 in the frame its press began.
    /// </summary>
    public static int InputDown() => Input.PointerPressedThisFrame ? 0 : -1;

    /// <summary>
    /// Whether the pointer is over a user-interface element (any raycast hit that is not a scene
    /// object). The desktop has a single pointer, so every finger id asks about it.
    /// </summary>
    public static bool IsPointerOverSceneObject(int fingerId)
    {
        _ = fingerId;
        var events = EventSystem.Current;
        var hits = s_hits ??= [];
        events.RaycastAll(Input.PointerPosition, hits);
        var overUi = false;
        foreach (var hit in hits)
        {
            if (!ReferenceEquals(hit.Module, events.SceneRaycaster))
            {
                overUi = true;
                break;
            }
        }

        hits.Clear();
        return overUi;
    }

    /// <summary>Always false (kept for callers of the library).</summary>
    public static bool Contains(Rect rectA, Rect rectB)
    {
        _ = (rectA, rectB);
        return false;
    }

    /// <summary>Destroys every child object of <paramref name="tf"/>, the last child first.</summary>
    public static void DestroyChildren(Transform tf)
    {
        ArgumentNullException.ThrowIfNull(tf);
        for (var i = tf.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(tf.GetChild(i).SceneObject);
        }
    }

    /// <summary>Local position 0, rotation identity, scale 1.</summary>
    public static void ResetLocalTransform(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
    }
}
