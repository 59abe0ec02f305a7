namespace KnottyDays.Game;

/// <summary>The component of a vector that <see cref="FloatVarToV3"/> fills.</summary>
public enum AxisEnum
{
    X = 0,
    Y = 1,
    Z = 2,
}
