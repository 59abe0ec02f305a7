/*
 * Counts the calls to addNum and shows the picture for the current count on up to three renderers
 * at once.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game;

/// <summary>A digit counter for sprite numbers, advanced by animation events.</summary>
public class TKnumAdd : Behaviour
{
    public Sprite?[] nums = [];
    public SpriteRenderer? num1;
    public SpriteRenderer? num2;
    public SpriteRenderer? num3;
    private int i;

    public void addNum()
    {
        // Counted before the lookup, so the first call shows nums[1]; past the end, the renderers
        // keep their last picture.
        i++;
        if (i >= nums.Length)
        {
            Log.Error($"TKnumAdd on '{Name}' has no picture for count {i}.");
            return;
        }

        var sprite = nums[i];
        foreach (var r in (ReadOnlySpan<SpriteRenderer?>)[num1, num2, num3])
        {
            if (r is not null)
            {
                r.Sprite = sprite;
            }
        }
    }
}
