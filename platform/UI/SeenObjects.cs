using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.UI;

/// <summary>
/// Finding an object by name the way a player would point at it. Panels are hidden by a canvas group
/// at alpha 0, not deactivated, so a hidden panel's children are still active and share names with
/// level objects ("Picture", "Frame", "Title"). A look-up from a level's scripts or an input script
/// must not land on them:
/// <list type="number">
/// <item>an object under <c>preferUnder</c> (the level object running the script) comes first;</item>
/// <item>then an object that can be seen: no canvas group above it (or on it) is at alpha 0;</item>
/// <item>then, when every match is hidden, the first match in hierarchy order, as a plain find gives.</item>
/// </list>
/// Within each step the hierarchy order decides.
/// </summary>
public static class SeenObjects
{
    /// <summary>The object of that name (or path) by the rule above; null when no active object has it.</summary>
    public static SceneObject? Find(string name, Transform? preferUnder = null)
    {
        var matches = SceneObject.FindAll(name);
        if (matches.Count <= 1)
        {
            return matches.Count == 1 ? matches[0] : null;
        }

        if (preferUnder is not null && matches.Find(m => m.Transform.IsChildOf(preferUnder)) is { } own)
        {
            return own;
        }

        return matches.Find(IsSeen) ?? matches[0];
    }

    /// <summary>Whether the object is active and no canvas group on it or above it hides it (alpha 0).</summary>
    public static bool IsSeen(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (group.Alpha <= 0f)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
