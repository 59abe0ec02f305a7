using KnottyDays.Platform.Core;

namespace KnottyDays.Platform.Flowcharts;

/// <summary>The editor button colour of a command class, as RGBA bytes. Commands without one use <see cref="Command.DefaultButtonColor"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ButtonColorAttribute(byte r, byte g, byte b, byte a = 255) : Attribute
{
    public byte R { get; } = r;

    public byte G { get; } = g;

    public byte B { get; } = b;

    public byte A { get; } = a;

    public Color ToColor() => Color.FromBytes(R, G, B, A);
}
