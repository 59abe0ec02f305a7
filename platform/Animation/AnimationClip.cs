using System.Numerics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimationProperty
{
    /// <summary>Local position (three values a key).</summary>
    Position,

    /// <summary>Local Euler angles in degrees (three values a key).</summary>
    Rotation,

    /// <summary>Local scale (three values a key).</summary>
    Scale,

    /// <summary>Colour of the object's renderers (four values a key).</summary>
    Color,

    /// <summary>Alpha of a canvas group, else of the object's renderers (one value a key).</summary>
    Alpha,

    /// <summary>The sprite of a sprite renderer or image (a sprite path a key; held until the next key).</summary>
    Sprite,

    /// <summary>Whether the object is active (a Boolean a key; held until the next key).</summary>
    Active,
}

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases in and out of every key.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One key: a time in seconds and up to four numbers, a sprite or a flag.</summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Sprite? Sprite = null, bool Flag = false);

/// <summary>The keys of one property of one object under the animator (path "" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string Path { get; init; } = string.Empty;

    public AnimationProperty Property { get; init; }

    public KeyInterpolation Interpolation { get; init; } = KeyInterpolation.Linear;

    /// <summary>Keys sorted by time.</summary>
    public IReadOnlyList<AnimationKey> Keys { get; init; } = [];

    /// <summary>The track's value at <paramref name="time"/> (clamped to the first and last key).</summary>
    public Vector4 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Vector4.Zero;
        }

        var i = KeyIndex(time);
        if (i < 0)
        {
            return keys[0].Value;
        }

        if (i >= keys.Count - 1 || Interpolation == KeyInterpolation.Step)
        {
            return keys[i].Value;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = span > 0f ? Math.Clamp((time - a.Time) / span, 0f, 1f) : 1f;
        if (Interpolation == KeyInterpolation.Smooth)
        {
            t = t * t * (3f - (2f * t));
        }

        return Vector4.Lerp(a.Value, b.Value, t);
    }

    /// <summary>The last key at or before <paramref name="time"/>, or -1 before the first key.</summary>
    public int KeyIndex(float time)
    {
        var keys = Keys;
        var lo = 0;
        var hi = keys.Count - 1;
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }
}

/// <summary>A method called by name on the animator's object when the clip passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }

    public string Function { get; init; } = string.Empty;

    /// <summary>A text argument, when the event has one.</summary>
    public string? Text { get; init; }

    /// <summary>A number argument, when the event has one.</summary>
    public float? Number { get; init; }
}

/// <summary>A key-framed clip: tracks over <see cref="Length"/> seconds, looping or played once, with events.</summary>
public sealed class AnimationClip
{
    public string Name { get; init; } = string.Empty;

    public float Length { get; init; }

    public bool Loop { get; init; }

    public IReadOnlyList<AnimationTrack> Tracks { get; init; } = [];

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];
}
