/*
 * Connects animation tracks to live scene objects in two stages. Bind finds the target and
 * collects the components that a colour, alpha or sprite track can write to; Apply then samples
 * the track and writes the value. Position, rotation, scale and active tracks need no such list,
 * as they act on the target itself. Apply must get the same track that was given to Bind, since
 * the lists and the last step key belong to it. Components added to the target after Bind are not
 * driven.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;

namespace KnottyDays.Platform.Animation;

/// <summary>
/// A track resolved to what it drives: the object at the track's path and the components whose
/// colour, alpha or sprite it sets. Bound once per animator and track, then applied every frame
/// without allocation. A path that finds no object binds to nothing (logged once).
/// </summary>
internal sealed class AnimationBinding
{
    /// <summary>
    /// Shared by all bindings and keyed by component type; a null result is stored too, so a type
    /// without the property is not searched by reflection again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> s_spriteProps = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> s_alphaProps = new();

    private readonly Transform? target;
    private readonly List<(Component Component, ColorAccess.Accessor Access)> colors = [];
    private readonly List<(Component Component, PropertyInfo Property)> setters = [];
    /// <summary>
    /// Starts below any real index, so the first step write always happens, even for key 0.
    /// </summary>
    private int lastKey = int.MinValue;

    private AnimationBinding(Transform? target) => this.target = target;

    public static AnimationBinding Bind(Transform root, AnimationTrack track)
    {
        var target = string.IsNullOrEmpty(track.Path) ? root : root.Find(track.Path);
        if (target is null)
        {
            Log.Warning($"Animation on '{root.Name}': no object at path '{track.Path}'; its {track.Property} track does nothing.");
            return new AnimationBinding(null);
        }

        var binding = new AnimationBinding(target);
        foreach (var component in target.SceneObject.Components)
        {
            var type = component.GetType();
            switch (track.Property)
            {
                case AnimationProperty.Color:
                    if (ColorAccess.For(type) is { } color)
                    {
                        binding.colors.Add((component, color));
                    }

                    break;
                case AnimationProperty.Alpha:
                    // A writable float Alpha property wins; a component without one falls back to
                    // the alpha channel of its colour.
                    if (s_alphaProps.GetOrAdd(type, static t => Writable(t, "Alpha", typeof(float))) is { } alpha)
                    {
                        binding.setters.Add((component, alpha));
                    }
                    else if (ColorAccess.For(type) is { } tint)
                    {
                        binding.colors.Add((component, tint));
                    }

                    break;
                case AnimationProperty.Sprite:
                    if (s_spriteProps.GetOrAdd(type, static t => Writable(t, "Sprite", typeof(Sprite))) is { } sprite)
                    {
                        binding.setters.Add((component, sprite));
                    }

                    break;
            }
        }

        // A canvas group's alpha stands for the whole group: renderers keep their own.
        if (track.Property == AnimationProperty.Alpha && binding.setters.Count > 0)
        {
            binding.colors.Clear();
        }

        return binding;
    }

    public void Apply(AnimationTrack track, float time)
    {
        // Without the key check, an empty scale track would sample as zero and collapse the
        // object, and a step track would index an empty list.
        if (target is null || target.IsDestroyed || track.Keys.Count == 0)
        {
            return;
        }

        switch (track.Property)
        {
            case AnimationProperty.Position:
                target.LocalPosition = AsVector3(track.Sample(time));
                break;
            case AnimationProperty.Rotation:
                target.LocalEulerAngles = AsVector3(track.Sample(time));
                break;
            case AnimationProperty.Scale:
                target.LocalScale = AsVector3(track.Sample(time));
                break;
            case AnimationProperty.Color:
                var c = track.Sample(time);
                foreach (var (component, access) in colors)
                {
                    access.Set(component, new Color(c.X, c.Y, c.Z, c.W));
                }

                break;
            case AnimationProperty.Alpha:
                var a = track.Sample(time).X;
                foreach (var (component, property) in setters)
                {
                    property.SetValue(component, a);
                }

                foreach (var (component, access) in colors)
                {
                    // Reads the current colour first, so only alpha changes and red, green and
                    // blue keep what other code or a colour track set.
                    access.Set(component, access.Get(component).WithAlpha(a));
                }

                break;
            case AnimationProperty.Sprite:
            case AnimationProperty.Active:
                ApplyStep(track, time);
                break;
        }
    }

    // Step tracks only write when the key changes, so other code may change the sprite or the
    // active flag between keys without the animation fighting it every frame.
    private void ApplyStep(AnimationTrack track, float time)
    {
        // KeyIndex gives -1 before the first key, which becomes 0, so the first key also holds
        // earlier times. With keys at 0.5 and 1, time 0.2 writes key 0, 0.7 writes nothing, and 1
        // writes key 1.
        var index = Math.Max(0, track.KeyIndex(time));
        if (index == lastKey)
        {
            return;
        }

        lastKey = index;
        var key = track.Keys[index];
        if (track.Property == AnimationProperty.Active)
        {
            target!.SceneObject.SetActive(key.Flag);
            return;
        }

        foreach (var (component, property) in setters)
        {
            property.SetValue(component, key.Sprite);
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The property type must match exactly, because SetValue is later handed a float or a Sprite;
    /// a property of the same name with another type counts as absent.
    /// </summary>
    private static PropertyInfo? Writable(Type type, string name, Type valueType)
    {
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        return p is not null && p.CanWrite && p.PropertyType == valueType ? p : null;
    }
}
