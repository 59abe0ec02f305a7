namespace KnottyDays.Platform.Core;

/// <summary>
/// Marks a non-public field as part of a component's saved state: <c>Instantiate</c> copies it and the
/// scene loader fills it, exactly like a public field. Public fields are saved unless marked
/// <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
