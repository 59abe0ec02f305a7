using System.Numerics;

namespace KnottyDays.Platform.Inputs;

/// <summary>One raw pointer change, in logical screen pixels (origin bottom left, y up).</summary>
public readonly record struct PointerInputEvent(PointerInputKind Kind, Vector2 Position, PointerButton Button = PointerButton.Left);
