namespace KnottyDays.Platform.Serialization;

/// <summary>
/// Reads a value of <paramref name="targetType"/> from a node of a scene file. Registered per
/// target type with <see cref="SceneValueConverters.Register"/> so other parts of the engine (for
/// example value-or-variable settings written as <c>{ var: Name }</c>) plug in their own forms.
/// Returns false after reporting the problem through <paramref name="context"/>; the field is then
/// left as it was.
/// </summary>
public delegate bool FieldConverter(SceneNode node, Type targetType, SceneReadContext context, out object? value);
