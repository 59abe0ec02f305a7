using System.Numerics;

namespace KnottyDays.Platform.Scripting;

/// <summary>Where a tap or drag aims: a point of the logical display (origin top left) or the centre of a named object.</summary>
public readonly record struct InputScriptPoint(Vector2 Position, string? ObjectName)
{
    public static InputScriptPoint At(float x, float y) => new(new Vector2(x, y), null);

    public static InputScriptPoint Object(string name) => new(default, name);

    public override string ToString() => ObjectName is null ? FormattableString.Invariant($"{Position.X} {Position.Y}") : "@" + ObjectName;
}
