namespace KnottyDays.Platform.Core;

/// <summary>The space a relative motion is expressed in.</summary>
public enum Space
{
    /// <summary>The transform's own axes (a mirrored or rotated object moves along its own x).</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}
