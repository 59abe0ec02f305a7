/*
 * Turns presets into fixed anchor or pivot values and writes them to the rectangle passed in. Both
 * methods look the preset up in a switch that yields null when nothing matches, and write only a
 * non-null result. No state is kept, and neither method sets what the other does, so a caller that
 * needs both anchors and pivot calls both.
 */
using System.Numerics;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game;

/// <summary>Sets anchors and pivots of user-interface rectangles from presets.</summary>
public static class RectTransform_AnchorPresets
{
    /// <summary>Moves the rectangle to (offsetX, offsetY) from its anchor and sets the preset's anchors (stretch-bottom and unknown presets keep them).</summary>
    public static void SetAnchor(RectTransform source, AnchorPresets allign, int offsetX, int offsetY)
    {
        // Written before the lookup, so a preset without an entry still moves the rectangle.
        // TopCenter with offsets 0 and -25 gives position (0, -25) and both anchors at (0.5, 1),
        // the middle of the parent's top edge.
        source.AnchoredPosition = new Vector2(offsetX, offsetY);
        (Vector2 Min, Vector2 Max)? anchors = allign switch
        {
            AnchorPresets.TopLeft => (new(0f, 1f), new(0f, 1f)),
            AnchorPresets.TopCenter => (new(0.5f, 1f), new(0.5f, 1f)),
            AnchorPresets.TopRight => (new(1f, 1f), new(1f, 1f)),
            AnchorPresets.MiddleLeft => (new(0f, 0.5f), new(0f, 0.5f)),
            AnchorPresets.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPresets.MiddleRight => (new(1f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.BottomLeft => (new(0f, 0f), new(0f, 0f)),
            AnchorPresets.BottonCenter => (new(0.5f, 0f), new(0.5f, 0f)),
            AnchorPresets.BottomRight => (new(1f, 0f), new(1f, 0f)),
            AnchorPresets.VertStretchLeft => (new(0f, 0f), new(0f, 1f)),
            AnchorPresets.VertStretchRight => (new(1f, 0f), new(1f, 1f)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
            AnchorPresets.HorStretchTop => (new(0f, 1f), new(1f, 1f)),
            AnchorPresets.HorStretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0f, 0f), new(1f, 0f)),
            AnchorPresets.StretchAll => (new(0f, 0f), new(1f, 1f)),
            _ => null,
        };
        if (anchors is { } a)
        {
            // Equal corners pin the rectangle to one point; where they differ it stretches with
            // the parent on that axis, as VertStretchLeft does from (0, 0) to (0, 1).
            source.AnchorMin = a.Min;
            source.AnchorMax = a.Max;
        }
    }

    /// <summary>Sets the preset's pivot; an unknown preset changes nothing.</summary>
    public static void SetPivot(RectTransform source, PivotPresets preset)
    {
        // Nullable, so that no match stays distinct from BottomLeft, whose pivot is (0, 0).
        Vector2? pivot = preset switch
        {
            PivotPresets.TopLeft => new(0f, 1f),
            PivotPresets.TopCenter => new(0.5f, 1f),
            PivotPresets.TopRight => new(1f, 1f),
            PivotPresets.MiddleLeft => new(0f, 0.5f),
            PivotPresets.MiddleCenter => new(0.5f, 0.5f),
            PivotPresets.MiddleRight => new(1f, 0.5f),
            PivotPresets.BottomLeft => new(0f, 0f),
            PivotPresets.BottomCenter => new(0.5f, 0f),
            PivotPresets.BottomRight => new(1f, 0f),
            _ => null,
        };
        if (pivot is { } p)
        {
            source.Pivot = p;
        }
    }
}
