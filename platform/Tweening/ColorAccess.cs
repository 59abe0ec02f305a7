using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tweening;

/// <summary>
/// Reads and writes the colour of any component that has a public read-write <c>Color</c> property
/// (sprite renderers, images, texts), or a named colour of its <c>Material</c>. Accessors are compiled
/// once per component type, so colour tweens do not use reflection while they run.
/// </summary>
internal static class ColorAccess
{
    private static readonly ConcurrentDictionary<Type, Accessor?> s_accessors = new();

    internal sealed record Accessor(Func<Component, Color> Get, Action<Component, Color> Set, PropertyInfo? Material);

    public static Accessor? For(Type type) => s_accessors.GetOrAdd(type, Build);

    private static Accessor? Build(Type type)
    {
        var prop = type.GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
        if (prop is null || prop.PropertyType != typeof(Color) || !prop.CanRead || !prop.CanWrite)
        {
            return null;
        }

        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(Color), "v");
        var typed = Expression.Convert(c, type);
        var get = Expression.Lambda<Func<Component, Color>>(Expression.Property(typed, prop), c).Compile();
        var set = Expression.Lambda<Action<Component, Color>>(Expression.Assign(Expression.Property(typed, prop), v), c, v).Compile();
        var material = type.GetProperty("Material", BindingFlags.Public | BindingFlags.Instance);
        return new Accessor(get, set, material);
    }

    /// <summary>Reads a material's named colour through its GetColor(string) method, if it has one.</summary>
    public static bool TryGetNamed(Component component, Accessor accessor, string name, out Color color)
    {
        color = default;
        var material = MaterialOf(component, accessor);
        if (material is Material own)
        {
            color = own.GetColor(name);
            return true;
        }

        var method = material?.GetType().GetMethod("GetColor", [typeof(string)]);
        if (method is null || method.ReturnType != typeof(Color))
        {
            return false;
        }

        color = (Color)method.Invoke(material, [name])!;
        return true;
    }

    // Colouring a renderer's material by name gives the renderer a material of its own first, so
    // the shared normal material (and every other renderer using it) keeps its colours.
    private static object? MaterialOf(Component component, Accessor accessor)
    {
        if (component is Renderer renderer)
        {
            return renderer.Material ??= new Material(renderer.SharedMaterial);
        }

        return accessor.Material?.GetValue(component);
    }

    public static void SetNamed(Component component, Accessor accessor, string name, Color color)
    {
        var material = MaterialOf(component, accessor);
        if (material is Material own)
        {
            own.SetColor(name, color); // the engine's own materials: no reflection, nothing boxed each frame
            return;
        }

        material?.GetType().GetMethod("SetColor", [typeof(string), typeof(Color)])?.Invoke(material, [name, color]);
    }
}
